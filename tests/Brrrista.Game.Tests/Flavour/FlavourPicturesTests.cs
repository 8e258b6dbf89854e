/*
 * Autoplays the game headless up to the slush decoration while treating pictures as a window's
 * renderer would, then searches the log for any whose pixels were needed after they had gone.
 * UploadWhatIsShown walks the active scene and marks its textures as uploaded. The test calls it
 * at each check for the end of play and before each of the decoration's first 120 frames, so a
 * later read has to load the pixels again and leaves a warning.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Ui;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class FlavourPicturesTests
{
    // As a window's renderer does: every picture shown goes up to the GPU, and a picture only drawn lets
    // its pixels go there. Whatever reads one of those afterwards has them loaded again, with a warning.
    static readonly IGpuCopy OnTheGpu = new Uploaded();

    static void UploadWhatIsShown(HeadlessHost host)
    {
        void Walk(SceneObject o)
        {
            // Textures with a render target are passed over. Nothing here asks whether an object
            // is active, so hidden pictures are marked too.
            if (o.GetComponent<Image>() is { Sprite.Texture: { RenderTarget: null } t })
            {
                t.GpuCopy ??= OnTheGpu;
                t.MarkUploaded();
            }
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots) Walk(root);
    }

    [Fact]
    public void Both_visits_the_fill_and_the_slush_decoration_read_no_picture_whose_pixels_went_to_the_gpu()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;0;0;99;0;0;0;0;0;0;");
        using var host = GameHost.Start(runs.DataDir);
        var player = host.Autoplay(seed: 3);
        var flavourFrames = 0;
        host.PlayUntil(player, () =>
        {
            UploadWhatIsShown(host);
            if (host.Engine.Scenes.ActiveScene.Name == Name) flavourFrames++;
            return host.Engine.Scenes.ActiveScene.Name == SelectFlavorSceneNames.SlushDecoration;
        }, 60 * 60 * 6, "the slush decoration");
        for (var i = 0; i < 120; i++)
        {
            UploadWhatIsShown(host);
            host.Frame();
        }
        Assert.True(flavourFrames > 600, "both visits were played");
        // Lines from before the flavour scene first loaded are dropped. Had it never loaded, the
        // list would be empty, and NotEmpty keeps the next check from passing on nothing.
        var flavourLog = host.Log.Lines.SkipWhile(l => !l.Contains($"Scene \"{Name}\" loaded", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(flavourLog);
        Assert.DoesNotContain(flavourLog, l => l.Contains("was needed after its pixels were let go", StringComparison.Ordinal));
    }

    sealed class Uploaded : IGpuCopy
    {
        public void Release() { }
    }
}
