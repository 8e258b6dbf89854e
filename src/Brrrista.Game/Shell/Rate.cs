using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>The rating pop-up "PopUpRate": five stars and a "not now" button; only the first answer counts.</summary>
public sealed class Rate : Component
{
    const string StarsPath = "AnimationHolder/Body/ContentHolder/StarsHolder/StarBG";

    public static int appStartedNumber { get => _appStartedNumber.Value; set => _appStartedNumber.Value = value; }
    static readonly RunStatic<int> _appStartedNumber = new();

    /// <summary>1 once the player has answered.</summary>
    public static int alreadyRated { get => _alreadyRated.Value; set => _alreadyRated.Value = value; }
    static readonly RunStatic<int> _alreadyRated = new();

    /// <summary>Set once a star has been tapped in this pop-up.</summary>
    public bool rateClicked;

    public string rateURL = "";
    public string rateUrlAndroid = "";
    public string rateUrlIOS = "";
    public string rateUrlWinPhone = "";
    public string rateUrlWinStore = "";
    public string rateUrlMAC = "";

    protected override void Start()
    {
        if (rateUrlAndroid.Length == 0) rateUrlAndroid = GameConfig.Load(Engine.Assets).storePage;
        rateURL = rateUrlAndroid;
    }

    /// <summary>A star (1 … 5) was tapped.</summary>
    public void RateClicked(int star)
    {
        if (rateClicked) return;
        rateClicked = true;
        alreadyRated = 1;
        StoreAnswer();
        StartSequence(ActivateStars(star));
    }

    IEnumerator ActivateStars(int star)
    {
        for (var n = 1; n <= 5; n++)
        {
            var image = SceneObject.FindChild($"{StarsPath}{n}/Star{n}")?.GetComponent<Image>();
            if (image is not null && n <= star) image.Enabled = true;
        }
        SoundManager.Instance?.Play_ButtonClick();
        Engine.Device.OpenUrl(rateURL);
        // The grown-ups' check for the store page opens on top; the prompt makes way for it at once
        // rather than waiting behind it.
        HideRateMenu(SceneObject);
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(0.5f);
        yield return null;
        StoreAnswer();
    }

    public void NoThanks()
    {
        alreadyRated = 1;
        StoreAnswer();
        SoundManager.Instance?.Play_ButtonClick();
        HideRateMenu(SceneObject);
    }

    void StoreAnswer()
    {
        Engine.Settings.SetInt(SettingsKeys.AlreadyRated, 1);
        Engine.Settings.Save();
    }

    public void ShowRateMenu() => GetComponent<Brrrista.Platform.Animation.Animator>()?.Play("Open");

    public void HideRateMenu(SceneObject menu) => MenuManager.Instance?.ClosePopUpMenu(menu);
}
