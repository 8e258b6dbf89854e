using System.Globalization;
using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Game.Native;

/// <summary>
/// The ad identifiers and the desktop's test ads, kept in assets/config/ads.yaml. A missing key keeps
/// its default; a missing or broken file is logged and every default is used.
/// </summary>
public sealed class AdsConfig
{
    public const string File = "config/ads.yaml";

    /// <summary>The mobile ads SDK's published test unit for interstitials.</summary>
    public const string TestInterstitialUnitId = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>The mobile ads SDK's published test unit for rewarded videos.</summary>
    public const string TestRewardedUnitId = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>True: the desktop serves labelled test ads; false (the default): no ads at all, unless --test-ads asks for them.</summary>
    public bool desktopTestAds;

    public string mobileAdsAppId = "";
    public string interstitialUnitId = TestInterstitialUnitId;
    public string rewardedUnitId = TestRewardedUnitId;
    public string videoServiceGameId = "";
    public string videoServicePlacementId = "rewardedVideo";

    /// <summary>Seconds of real time a test ad takes to load.</summary>
    public float testAdLoadSeconds = 2f;

    /// <summary>Chance, 0 to 1, that a test ad fails to load, so that the failure path is seen too.</summary>
    public float testAdLoadFailChance = 0.1f;

    /// <summary>Seconds a test rewarded video runs before it counts as watched.</summary>
    public float testVideoSeconds = 5f;

    static readonly RunStatic<AdsConfig?> _loaded = new();

    /// <summary>The game's file, read once a run (a broken file is reported once).</summary>
    public static AdsConfig Load(AssetStore assets) => _loaded.Value ??= Read(assets);

    static AdsConfig Read(AssetStore assets)
    {
        string text;
        try
        {
            text = assets.ReadText(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{File} could not be read ({e.Message}); using defaults.");
            return new AdsConfig();
        }
        return Parse(text);
    }

    /// <summary>Reads the settings from the text of a file.</summary>
    public static AdsConfig Parse(string text)
    {
        var config = new AdsConfig();
        YamlStream yaml;
        try
        {
            yaml = YamlData.Load(text, File);
        }
        catch (SceneDataException e)
        {
            Log.Warning($"{e.Message}; using defaults.");
            return config;
        }
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root) return config;
        foreach (var (k, v) in root.Children)
        {
            if (k is not YamlScalarNode { Value: { } key })
            {
                Log.Warning($"{File}: line {k.Start.Line}: a key must be a plain word; entry ignored.");
                continue;
            }
            var value = (v as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case nameof(desktopTestAds): config.desktopTestAds = ReadBool(key, value, config.desktopTestAds); break;
                case nameof(mobileAdsAppId): config.mobileAdsAppId = value; break;
                case nameof(interstitialUnitId): config.interstitialUnitId = value; break;
                case nameof(rewardedUnitId): config.rewardedUnitId = value; break;
                case nameof(videoServiceGameId): config.videoServiceGameId = value; break;
                case nameof(videoServicePlacementId): config.videoServicePlacementId = value; break;
                case nameof(testAdLoadSeconds): config.testAdLoadSeconds = ReadNumber(key, value, config.testAdLoadSeconds, 0f, 60f); break;
                case nameof(testAdLoadFailChance): config.testAdLoadFailChance = ReadNumber(key, value, config.testAdLoadFailChance, 0f, 1f); break;
                case nameof(testVideoSeconds): config.testVideoSeconds = ReadNumber(key, value, config.testVideoSeconds, 0.1f, 120f); break;
                default: Log.Warning($"{File}: unknown key '{key}' ignored."); break;
            }
        }
        return config;
    }

    static bool ReadBool(string key, string value, bool fallback)
    {
        if (bool.TryParse(value, out var b)) return b;
        Log.Warning($"{File}: '{key}' wants true or false, not '{value}'; using {fallback}.");
        return fallback;
    }

    static float ReadNumber(string key, string value, float fallback, float min, float max)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= min && f <= max) return f;
        Log.Warning($"{File}: '{key}' wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
