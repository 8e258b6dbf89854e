/*
 * Drives the home screen of a headless game with simulated touches and checks which events, clicks
 * and pop-up changes come out, then checks how AnimationEvents passes an event on. Every test
 * starts its own host at home and disposes it when it ends. Touch tests go through Press, MoveTo
 * and Release, or Tap for the whole gesture, and read the outcome from MenuManager.activeMenu or
 * from a list that their listeners append to. Objects a test builds for touching get a Frame call
 * before the first touch.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public class InputHelpersTests
{
    [Fact]
    public void A_press_that_slides_off_a_pop_up_button_does_not_click_it()
    {
        using var host = GameHost.StartAtHome();
        host.Tap("Canvas/Content/ButtonMoreGames");
        // Input is blocked while the pop-up opens, so a press made earlier would be swallowed and
        // prove nothing about sliding off.
        host.Until(() => BlockClicks.Instance is { IsBlocking: false }, 120);
        const string close = "Canvas/PopUps/PopUpMoreGames/AnimationHolder/Body/ButtonClose";
        var on = host.ScreenPointOf(close);
        host.Press(on);
        Assert.True(host.Object(close).GetComponent<ButtonControll>()!.bPointerIn);
        host.MoveTo(on + new Vector2(0, 200));
        // The finger comes back, so the release lands on the button. The click must still be lost,
        // because the pointer left during the press.
        host.MoveTo(on);
        host.Release();
        Assert.Equal("PopUpMoreGames", MenuManager.activeMenu);
        host.Tap(close); // a fresh press clicks again
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void Press_and_release_events_come_with_the_click_and_a_picture_can_let_touches_through()
    {
        using var host = GameHost.StartAtHome();
        var rate = host.Object("Canvas/Content/ButtonRate");
        var events = new List<string>();
        var presses = rate.AddComponent<TarvolinButton2>();
        presses.onDown.AddListener(() => events.Add("down"));
        presses.onUp.AddListener(() => events.Add("up"));
        rate.GetComponent<Button>()!.OnClick.RemoveAllListeners();
        rate.GetComponent<Button>()!.OnClick.AddListener(() => events.Add("click"));
        // Emptying Calls as well keeps the button's own action out of this test. The listener
        // added just above survives it, as the expected click shows.
        rate.GetComponent<Button>()!.OnClick.Calls.Clear();

        // a picture with GraphicIgnoreRaycast on top of the button does not catch the touch
        var cover = new SceneObject("Cover", host.Object("Canvas/Content"));
        cover.Transform.IsRect = true;
        cover.Transform.SetAnchor(new Vector2(1, 1));
        cover.Transform.AnchoredPosition = new Vector2(-430, -170);
        cover.Transform.SizeDelta = new Vector2(300, 300);
        cover.AddComponent<Image>();
        // The cover has no button of its own, so if it caught the touch, none of the three events
        // would reach the list.
        cover.AddComponent<GraphicIgnoreRaycast>();
        host.Frame();

        host.Tap("Canvas/Content/ButtonRate");
        // The order matters too: up is raised before the click.
        Assert.Equal(["down", "up", "click"], events);
    }

    [Fact]
    public void A_press_that_becomes_a_scroll_raises_down_but_no_up()
    {
        using var host = GameHost.StartAtHome();
        var strip = new SceneObject("Strip", host.Object("Canvas/Content"));
        strip.Transform.IsRect = true;
        strip.Transform.SizeDelta = new Vector2(1200, 400);
        strip.AddComponent<Image>();
        var cards = new SceneObject("Cards", strip);
        cards.Transform.IsRect = true;
        cards.Transform.SizeDelta = new Vector2(1200, 400);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Content = cards;
        scroll.Viewport = strip;
        var card = new SceneObject("Card", cards);
        card.Transform.IsRect = true;
        card.Transform.SizeDelta = new Vector2(300, 300);
        card.AddComponent<Image>();
        var clicks = 0;
        card.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var events = new List<string>();
        var presses = card.AddComponent<TarvolinButton2>();
        presses.onDown.AddListener(() => events.Add("down"));
        presses.onUp.AddListener(() => events.Add("up"));
        host.Frame();

        var on = host.ScreenPointOf("Canvas/Content/Strip/Cards/Card");
        host.Press(on);
        // Five moves of 40 add up to 200 sideways. The strip takes the gesture over as a drag, so
        // the card gets neither an up nor a click on release.
        for (var i = 1; i <= 5; i++) host.MoveTo(on + new Vector2(40 * i, 0));
        host.Release();
        Assert.Equal(["down"], events);
        Assert.Equal(0, clicks);
        Assert.NotEqual(0f, cards.Transform.AnchoredPosition.X); // the strip did scroll

        host.Frames(120); // let it settle before a plain tap
        // Drops the down left from the drag, so that the list holds only the tap's pair.
        events.Clear();
        host.Tap("Canvas/Content/Strip/Cards/Card");
        Assert.Equal(["down", "up"], events);
    }

    [Fact]
    public void Particle_event_plays_the_first_enabled_effect_below_it()
    {
        using var host = GameHost.StartAtHome();
        var holder = new SceneObject("Logo", host.Object("Canvas/Content"));
        var relay = holder.AddComponent<AnimationEvents>();
        // Adds a child effect with PlayOnAwake off, so that only the relay can be the reason for
        // IsPlaying becoming true.
        ParticleEffect Effect(string name, bool enabled)
        {
            var effect = new SceneObject(name, holder).AddComponent<ParticleEffect>();
            effect.PlayOnAwake = false;
            effect.Enabled = enabled;
            return effect;
        }
        // The disabled effect is added first, so a relay that simply took the first child would
        // pick it and leave Sparkles still.
        var switchedOff = Effect("Off", enabled: false);
        var sparkles = Effect("Sparkles", enabled: true);
        host.Frame();

        relay.StartParticles();
        Assert.False(switchedOff.IsPlaying);
        Assert.True(sparkles.IsPlaying);
    }

    [Fact]
    public void An_event_for_a_parent_without_a_receiver_is_dropped_quietly()
    {
        using var host = GameHost.StartAtHome();
        var child = new SceneObject("Child", host.Object("Canvas/Content"));
        var relay = child.AddComponent<AnimationEvents>();
        // Start-up lines are removed first, so any line found afterwards comes from the dropped
        // event.
        host.Log.Clear();
        relay.CleaningAnimationFinished();
        Assert.Empty(host.Log.Lines);
    }
}
