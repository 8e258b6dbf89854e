using System.Collections;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The row of decoration items along the bottom of the slush decoration: one set at a time (fruit or
/// candy), scrolled by two arrows that glide on after they are let go. Picking an item lets the taps on
/// the slush place it.
/// </summary>
public sealed class SelectDecorationMenu : Component
{
    const float ArrowShare = 0.35f;

    public SlushDecorationScene? slushDecorationScene;
    public ScrollRect? scrollRect;
    public Transform? content;

    /// <summary>The fruit items; entry = button number − 1.</summary>
    public List<Sprite> fruits = new();

    public List<Sprite> candies = new();

    /// <summary>The item buttons' pictures, in button order.</summary>
    public List<Image> btnImage = new();

    public bool bTutorialOver;

    /// <summary>Plays "ShowMenu" and "HideMenu".</summary>
    public Animator? animMenu;

    /// <summary>Arrow scroll speed in normalised positions per second.</summary>
    public float speed = 1f;

    public bool bNext, bPrev;

    /// <summary>Glide speed in normalised positions per second, positive towards the end.</summary>
    public float inertia = 1f;

    /// <summary>The ring under the picked item's button.</summary>
    public Transform? pickedRing;

    protected override void Start()
    {
        slushDecorationScene = Camera.Main?.GetComponent<SlushDecorationScene>();
        if (slushDecorationScene is null) Log.Warning("SelectDecorationMenu: the main camera has no slush decoration scene; picked items place nothing");
        MenuChanged();
        ShowPickedRing(null);
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = 0f; // the row starts at its first piece
    }

    /// <summary>The arrows scroll about a third of the row's own width per second, however long the row is.</summary>
    public void MenuChanged()
    {
        if (content is null || scrollRect is null) return;
        var contentWidth = content.Rect.Width;
        var viewWidth = (scrollRect.Viewport ?? scrollRect.SceneObject).Transform.Rect.Width;
        speed = ArrowShare * contentWidth / (contentWidth - viewWidth + 1f);
    }

    protected override void Update()
    {
        if (scrollRect is not null) ArrowGlide.Frame(scrollRect, ref bPrev, ref bNext, ref inertia, speed, Input.PointerDown, Engine.Time.DeltaTime);
    }

    public void ButtonPrevDown()
    {
        SoundManager.Instance?.Play_Sound(SoundManager.Instance.ButtonClick2);
        ArrowGlide.Press(towardsEnd: false, ref bPrev, ref bNext, ref inertia, scrollRect);
    }

    public void ButtonPrevUp() => ArrowGlide.Release(towardsEnd: false, ref bPrev, ref bNext, ref inertia, speed);

    public void ButtonNextDown()
    {
        SoundManager.Instance?.Play_Sound(SoundManager.Instance.ButtonClick2);
        ArrowGlide.Press(towardsEnd: true, ref bPrev, ref bNext, ref inertia, scrollRect);
    }

    public void ButtonNextUp() => ArrowGlide.Release(towardsEnd: true, ref bPrev, ref bNext, ref inertia, speed);

    List<Sprite> Set(int menuNo) => menuNo == 1 ? candies : fruits;

    /// <summary>Every button shows the item of that set, then the row pops in.</summary>
    public void ShowMenu(int menuNo)
    {
        var set = Set(menuNo);
        for (var i = 0; i < btnImage.Count; i++)
        {
            if (btnImage[i] is not { } picture) continue;
            if (i < set.Count)
            {
                picture.Sprite = set[i];
                picture.Enabled = true;
            }
            else
            {
                Log.Warning($"SelectDecorationMenu: the set {menuNo} has no item for button {i + 1}; the button stays empty");
                picture.Enabled = false;
            }
        }
        ShowPickedRing(null);
        animMenu?.Play("ShowMenu");
    }

    public void HideMenu()
    {
        ShowPickedRing(null);
        animMenu?.Play("HideMenu");
    }

    /// <summary>The name the scene starts <see cref="ChangeMenu"/> by.</summary>
    public const string ChangeMenuSequence = nameof(ChangeMenu);

    IEnumerator ChangeMenu(int menuNo)
    {
        HideMenu();
        yield return Wait.Seconds(1f);
        ShowMenu(menuNo);
    }

    /// <summary>Bound to the item buttons, with the button's number from 1.</summary>
    public void MenuButtonClick(int btnNo)
    {
        var scene = slushDecorationScene;
        if (scene is null) return;
        var set = Set(scene.activeMenu);
        if (btnNo < 1 || btnNo > set.Count)
        {
            Log.Warning($"SelectDecorationMenu: there is no item button {btnNo} in a set of {set.Count}; nothing is picked");
            return;
        }
        scene.SetCreateDecoration(set[btnNo - 1]);
        SoundManager.Instance?.Play_Sound(SoundManager.Instance.ButtonClick2);
        ShowPickedRing(btnNo - 1 < btnImage.Count ? btnImage[btnNo - 1]?.Transform.Parent : null);
        Tutorial.Instance?.StopTutorial();
        if (bTutorialOver) return;
        scene.ShowHint(1);
        bTutorialOver = true;
    }

    /// <summary>Puts the ring under a button, with a little pop, or hides it.</summary>
    public void ShowPickedRing(Transform? button)
    {
        if (pickedRing is null) return;
        if (button is null)
        {
            pickedRing.SceneObject.SetActive(false);
            return;
        }
        pickedRing.SceneObject.SetParent(button.SceneObject, worldPositionStays: false);
        pickedRing.SceneObject.SetAsFirstSibling();
        pickedRing.LocalPosition = Vector3.Zero;
        pickedRing.SceneObject.SetActive(true);
        pickedRing.LocalScale = new Vector3(0.6f, 0.6f, 1);
        StartSequence(Tween.ScaleTo(pickedRing, Vector3.One, 0.25f, Ease.OutBack));
    }
}
