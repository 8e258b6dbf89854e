/*
 * Builds the sound set in two stages: the clip methods in the list run in parallel and their
 * results stay in memory, then a plain loop writes and reports them in list order. The loop starts
 * only when all clips are done, so one that throws ends the run before any file is written. A new
 * sound joins the run by adding its method to the list.
 */
using System.Globalization;
using Brrrista.SoundSynth;

// Writes every game sound as a 16-bit mono WAV. Usage: SoundSynth <output folder>
// Effects are 22050 Hz, the music 44100 Hz. Output is deterministic: each clip has its own fixed seed.
var folder = args.Length > 0 ? args[0] : "assets/sounds";
Directory.CreateDirectory(folder);

Func<Clip>[] clips =
[
    Music.GameplayMusic,
    UiEffects.ButtonClick,
    UiEffects.ButtonClick2,
    UiEffects.PopUpShow,
    UiEffects.PopUpHide,
    UiEffects.ShowCup,
    UiEffects.EmptyFlavor,
    UiEffects.ActionCompleted,
    UiEffects.Decoration,
    UiEffects.Sparkle,
    UiEffects.Whoosh,
    UiEffects.CameraSound,
    UiEffects.ShowFreezer,
    DecorationEffects.StickerPop, DecorationEffects.PatternSwish,
    FlavourEffects.LeverPull, FlavourEffects.ContainerSnap,
    KitchenEffects.MoldSelected,
    KitchenEffects.Straw,
    KitchenEffects.KnifeCutSound,
    KitchenEffects.InsertIce,
    KitchenEffects.InsertFruit,
    KitchenEffects.FreezerDoorOpen,
    KitchenEffects.FreezerDoorClose,
    LoopEffects.FillCup,
    LoopEffects.DrinkSlush,
    LoopEffects.WaterSound,
    LoopEffects.FreezerOnSound,
    LoopEffects.Blender,
    LoopEffects.FillFlavor,
];

var rendered = new Clip[clips.Length];
// Each iteration fills just its own slot, so no lock is needed and list order survives.
Parallel.For(0, clips.Length, i => rendered[i] = clips[i]());

foreach (var clip in rendered)
{
    WavWriter.Write(Path.Combine(folder, clip.Name + ".wav"), clip);
    var peak = clip.Samples.Max(Math.Abs);
    var line = string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name,-18} {clip.Seconds,7:0.000} s  {clip.SampleRate,5} Hz  peak {20 * Math.Log10(peak),6:0.0} dBFS{(clip.Loops ? "  loop" : "")}");
    Console.WriteLine(line);
}
