using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// The keepsake camera's picture: the capture copy of the drink on its card, drawn by the capture camera
/// at the window's size (in software by the headless renderer; the GPU does it in the window) and
/// encoded as the PNG that is kept; and what of a save is the main thread's: the capture into the kept
/// picture and handing the write on, against the whole save, which the main thread once did itself.
/// One operation is one save, measured on its own, so that no write overlaps the next.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
[MedianColumn, MaxColumn]
public class KeepsakeBenchmarks
{
    HeadlessHost _host = null!;
    CaptureImage _capture = null!;
    DialogSavePictureManager _service = null!;
    PictureWrites _writes = null!;
    string _folder = null!;
    int _saves;

    [GlobalSetup]
    public void Setup()
    {
        _host = DrinkingBenchmarks.InDrinkingScene();
        _host.FramesWaitForWork = false; // the frames go on while the worker writes, as in the window
        _capture = CaptureImage.Instance!;
        _capture.CaptureScreenForGallery(); // the picture the encoding benchmark encodes
        _folder = Directory.CreateTempSubdirectory("brrrista-bench-keepsake-").FullName;
        // A picture service of its own that answers nobody: the scene's camera and dialog stay as they are.
        _service = new SceneObject("BenchPictureService", _host.Engine).AddComponent<DialogSavePictureManager>();
        _service.AnswerInText = false;
        _writes = _host.Engine.GetModule<PictureWrites>()!;
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "keepsake: the drink on its card captured at 1280×720")]
    public Brrrista.Platform.Graphics.Texture Capture()
    {
        _capture.CaptureScreenForGallery();
        return _capture._Texture!;
    }

    [Benchmark(Description = "keepsake: a 1280×720 picture encoded as PNG")]
    public int Encode() => _capture._Texture!.EncodeToPng().Length;

    [Benchmark(Description = "keepsake: the whole save (capture, PNG, data folder, gallery copy), as the main thread did it")]
    public void WholeSave()
    {
        _capture.CaptureScreenForGallery();
        var name = "drink-" + _saves++ + ".png";
        var local = Path.Combine(_folder, name);
        PictureFiles.WriteWhole(local, _capture._Texture!.EncodeToPng());
        PictureFiles.CopyWhole(local, Path.Combine(_folder, "copy-" + name));
    }

    [Benchmark(Description = "keepsake: the main thread's share of a save (capture into the kept picture, the write handed on)")]
    public void MainThreadShare()
    {
        _capture.CaptureScreenForGallery();
        _service._Texture = _capture._Texture;
        _service._DirectoryName = KeptDrinks.FolderName;
        _service._PictureName = "drink-" + _saves++;
        _service.SaveImage();
    }

    // The write ends on the worker and its answer is taken in a frame, outside the measurement.
    [IterationCleanup(Target = nameof(MainThreadShare))]
    public void AnswerTaken()
    {
        SpinWait.SpinUntil(() => !_writes.IsWriting, TimeSpan.FromMinutes(1));
        _host.Until(() => !_service.IsWriting, 10, "the save's answer");
    }
}
