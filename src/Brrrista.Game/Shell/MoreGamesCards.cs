/*
 * Builds a row of cards in Awake, one for each picture name in the game's settings that loads. A
 * card is a background with a button, and its picture is a child object. A tap runs Wiggle, which
 * restarts the chime and starts the rotation sequence on that card.
 */
using System.Collections;
using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>Lays out the more-games pop-up's cards from the game's settings; a tapped card wiggles and chimes.</summary>
public sealed class MoreGamesCards : Component
{
    public Sprite? cardSprite;
    /// <summary>
    /// Distance between card centres; with cards 300 wide, 310 leaves a gap of 10.
    /// </summary>
    public float spacing = 310;

    readonly List<SceneObject> _cards = new();

    protected override void Awake()
    {
        var names = GameConfig.Load(Engine.Assets).moreGamesCards;
        for (var i = 0; i < names.Count; i++)
        {
            var picture = Engine.Assets.TryLoad<Sprite>(names[i]);
            // A missing picture leaves its place in the row empty, and later cards keep their
            // number and position.
            if (picture is null) continue;
            var card = new SceneObject("Card" + (i + 1), SceneObject);
            card.Transform.IsRect = true;
            card.Transform.SizeDelta = new Vector2(300, 360);
            // Centres the row on 0: three names give -310, 0 and 310, two give -155 and 155.
            card.Transform.AnchoredPosition = new Vector2((i - (names.Count - 1) / 2f) * spacing, 0);
            card.AddComponent<Image>().Sprite = cardSprite;
            var fruit = new SceneObject("Fruit", card);
            fruit.Transform.IsRect = true;
            fruit.Transform.SizeDelta = new Vector2(240, 270);
            fruit.Transform.AnchoredPosition = new Vector2(0, 20);
            var image = fruit.AddComponent<Image>();
            image.Sprite = picture;
            image.PreserveAspect = true;
            // The picture lies over the card, so it must let taps through to the card's button.
            image.RaycastTarget = false;
            var button = card.AddComponent<Button>();
            button.Transition = ButtonTransition.Scale;
            var target = card;
            button.OnClick.AddListener(() => Wiggle(target));
            _cards.Add(card);
        }
    }

    void Wiggle(SceneObject card)
    {
        var sound = SoundManager.Instance;
        sound?.StopAndPlay_Sound(sound.EmptyFlavor);
        StartSequence(WiggleCard(card.Transform));
    }

    /// <summary>
    /// Swings to 8, then -6, and ends at 0 so the card rests upright; unscaled time keeps it moving
    /// while the game's time is frozen.
    /// </summary>
    static IEnumerator WiggleCard(Transform t)
    {
        yield return Tween.RotateTo(t, 8f, 0.08f, Ease.Out, unscaled: true);
        yield return Tween.RotateTo(t, -6f, 0.12f, Ease.InOut, unscaled: true);
        yield return Tween.RotateTo(t, 0f, 0.1f, Ease.In, unscaled: true);
    }
}
