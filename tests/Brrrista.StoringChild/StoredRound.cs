using System.Globalization;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;

namespace Brrrista.StoringChild;

/// <summary>What one round stores, and how a reader tells a whole round from a mix.</summary>
public static class StoredRound
{
    public const string SettingsFileName = "settings.json";
    public const string RoundKey = "round";
    public const string RoundTextKey = "roundText";

    public static void Store(SettingsStore store, int round)
    {
        store.SetInt(RoundKey, round);
        store.SetInt(SettingsKeys.SoundOn, round % 2);
        store.SetString(RoundTextKey, round.ToString(CultureInfo.InvariantCulture));
        var levels = new int[ContainerLevels.Count];
        Array.Fill(levels, round % (ContainerLevels.Full + 1));
        store.SetString(SettingsKeys.ContainerLevels, ContainerLevels.Format(levels));
    }

    public static string PictureName(int round) => $"drink-{round:D6}";

    // Noise does not compress, so the picture is large enough for a kill to land inside its write (with its
    // flush to disk, most kills do), and small enough that a few hundred kills write tens of megabytes, not hundreds.
    public static Texture Picture()
    {
        var picture = new Texture(128, 128, "kept drink");
        var random = new Random(21);
        for (var i = 0; i < picture.Pixels.Length; i++)
            picture.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        return picture;
    }
}
