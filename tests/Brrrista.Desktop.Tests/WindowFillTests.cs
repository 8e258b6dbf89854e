/*
 * Draws a scene, the closed transition cover or a pop-up's dim with the GPU renderer into a target
 * as large as the window, then reads the pixels back and judges them. For the first two,
 * AssertCovered builds the content in a fresh headless host at each window size, Draw takes two
 * pictures over different clear colours, and Uncovered lists the pixels that differ. The dim's
 * test takes one picture and compares points near its edges with the middle. In both, the host's
 * engine gets the renderer and is made current before anything is built in it.
 */
using System.Numerics;
using Brrrista.Game;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;
using Color = Brrrista.Platform.Graphics.Color;
using RectInt = Brrrista.Platform.Graphics.RectInt;
using Texture = Brrrista.Platform.Graphics.Texture;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// What should cover the window covers every pixel of it, at any shape of window from 4:3 to 21:9: the
/// scenes' backgrounds and the pop-ups' dim, drawn by the GPU renderer.
/// </summary>
public class WindowFillTests
{
    /// <summary>
    /// One case for each scene file, so a new .yaml file is tested without a change here; sorting
    /// keeps the order independent of the directory listing.
    /// </summary>
    public static TheoryData<string> Scenes() => new(Directory.GetFiles(Path.Combine(GameBase.FindAssetsRoot(), "scenes"), "*.yaml")
        .Select(f => Path.GetFileNameWithoutExtension(f))
        .Where(s => s != SceneNames.Transition) // a plain colour under the transition's cover, by design
        .Order());

    static readonly (int Width, int Height)[] Windows = [(960, 720), (1280, 720), (1680, 720), (1692, 720)]; // 4:3, 16:9, 21:9, 2.35:1

    /// <summary>
    /// The two colours are opposite in every channel, so a bare pixel differs by 3 × 255 = 765
    /// between the two pictures, whatever is drawn around it.
    /// </summary>
    static readonly Color Magenta = new(1f, 0f, 1f), Green = new(0f, 1f, 0f);

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void Scene_background_covers_every_pixel_of_the_window(string scene) =>
        AssertCovered(scene, host => host.Engine.Scenes.LoadSceneNow(scene),
            "give the scene's background with the Background prefab (assets/prefabs/Background.yaml)");

    [WindowFact]
    public void Transition_cover_when_closed_covers_every_pixel_of_the_window() =>
        AssertCovered("the transition cover", host =>
        {
            // AssertCovered takes Camera.Main once the build is done, and no scene is loaded here
            // to bring a camera.
            new SceneObject("Main Camera", host.Engine) { Tag = "MainCamera" }.AddComponent<Camera>();
            var cover = host.Engine.Scenes.InstantiatePrefab("LevelTransition").FindChild("TransitionImageC")!;
            host.Frame(); // the service's start puts the cover away
            // Has to follow that frame: switched on before it, the cover would be put away again.
            cover.SetActive(true);
            var animator = cover.GetComponent<Brrrista.Platform.Animation.Animator>()!;
            animator.SetBool("bClose", true); // stays closed
            animator.Play("DefaultClosed");
        }, "the cover must reach the window's sides and top");

    // Drawn twice over two clear colours: wherever the two pictures differ, the camera's colour shows.
    static void AssertCovered(string what, Action<HeadlessHost> build, string hint)
    {
        foreach (var (width, height) in Windows)
        {
            // Assigned inside the callback and compared after it, so Run must have finished the
            // callback by the time it returns.
            Texture? overMagenta = null, overGreen = null;
            GpuWindow.Run(renderer =>
            {
                using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: width, height: height, artCache: HeadlessHost.SharedArtCache);
                GameBase.RegisterTypes();
                host.Engine.Renderer = renderer;
                host.Engine.MakeCurrent();
                build(host);
                var camera = Camera.Main!;
                // The target has the window's exact size, so one pixel read back stands for one
                // pixel of the window.
                camera.TargetTexture = new RenderTexture(width, height, "window");
                host.Seconds(1.5f); // the scene's start moves settle
                // No host frame runs between the two draws. Both pictures show the same moment,
                // and a moving object cannot pass for a gap.
                overMagenta = Draw(renderer, host, camera, Magenta);
                overGreen = Draw(renderer, host, camera, Green);
            });

            var uncovered = Uncovered(overMagenta!, overGreen!);
            Assert.True(uncovered.Count == 0,
                $"{what} at {width}×{height}: the camera's colour shows at {uncovered.Count} sampled pixels, e.g. {string.Join(", ", uncovered.Take(5))}; {hint}");
        }
    }

    [WindowFact]
    public void Pop_up_dim_is_even_up_to_the_right_and_bottom_edges_at_every_size()
    {
        // Adds a height other than 720 and a shape just off 16:9 (1366 / 768 ≈ 1.779 against
        // 1.778).
        foreach (var (width, height) in Windows.Append((1366, 768)))
        {
            Texture? shot = null;
            GpuWindow.Run(renderer =>
            {
                using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: width, height: height, artCache: HeadlessHost.SharedArtCache);
                host.Engine.Renderer = renderer;
                host.Engine.MakeCurrent();
                var camera = new SceneObject("Main Camera", host.Engine) { Tag = "MainCamera" }.AddComponent<Camera>();
                camera.BackgroundColor = Color.White;
                camera.TargetTexture = new RenderTexture(width, height, "window");
                var canvas = new SceneObject("Canvas", host.Engine);
                canvas.AddComponent<Canvas>();
                var dim = new SceneObject("Dim", canvas);
                dim.Transform.IsRect = true;
                dim.Transform.Stretch();
                dim.AddComponent<Image>().Sprite = host.Art.Get("popup/dim");
                host.Frames(1);
                shot = Draw(renderer, host, camera, Color.White);
            });

            // The middle is the reference, so the test asks for an even dim and not for a certain
            // shade.
            var middle = shot!.GetPixel(width / 2, height / 2);
            // y counts from the bottom. At 1280×720 the points are (0, 0), (1279, 360), (1260,
            // 360), (640, 0), (640, 10), (1279, 0) and (0, 719).
            foreach (var (x, y) in new[] { (0, 0), (width - 1, height / 2), (width - 20, height / 2), (width / 2, 0), (width / 2, 10), (width - 1, 0), (0, height - 1) })
                RendererProbe.AssertNear(middle, shot.GetPixel(x, y), $"the dim at ({x}, {y} from the bottom) of {width}×{height}");
        }
    }

    /// <summary>
    /// Needs a camera that already has a target texture. Each call copies the target into a new
    /// texture, so the second picture leaves the first intact although both are drawn into the same
    /// target.
    /// </summary>
    static Texture Draw(MonoGameRenderer renderer, HeadlessHost host, Camera camera, Color clear)
    {
        camera.BackgroundColor = clear;
        host.Engine.GetModule<SceneRenderer>()!.DrawCamera(renderer, camera);
        var target = camera.TargetTexture!;
        var shot = new Texture(target.Width, target.Height, "shot");
        renderer.ReadPixels(target, new RectInt(0, 0, target.Width, target.Height), shot, 0, 0);
        renderer.Begin(null, null); // the shared window's own frame is presented from the back buffer
        renderer.End();
        return shot;
    }

    // Every pixel of the edges and every seventh of the rest.
    static List<Vector2> Uncovered(Texture a, Texture b)
    {
        var found = new List<Vector2>();
        for (var y = 0; y < a.Height; y++)
        {
            var edgeRow = y == 0 || y == a.Height - 1;
            // In a 1280 wide row between the top and bottom ones, x runs 0, 1, 8, 15 and so on to
            // 1268, 1275, then one by one to 1279. A step of 7 starts before the last 8 columns,
            // so it cannot jump over the row's end and the last column is always read.
            for (var x = 0; x < a.Width; x += edgeRow || x == 0 || x >= a.Width - 8 ? 1 : 7)
            {
                var p = a.GetPixel32(x, y);
                var q = b.GetPixel32(x, y);
                // The three channel differences are summed and up to 6 is let pass as rounding;
                // with plain blending, 1% of the clear colour showing through gives about 7.7 and
                // is reported.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 6) found.Add(new Vector2(x, y));
            }
        }
        return found;
    }
}
