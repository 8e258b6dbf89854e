using Brrrista.Platform.Core;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Game.Shell;

/// <summary>Settings of the game kept in assets/config/game.yaml: the store page and the more-games cards.</summary>
public sealed class GameConfig
{
    const string File = "config/game.yaml";

    /// <summary>The game's store page.</summary>
    public string storePage = "";

    /// <summary>Pictures shown as cards in the more-games pop-up.</summary>
    public List<string> moreGamesCards = new();

    static readonly RunStatic<GameConfig?> _cached = new();

    /// <summary>Reads the settings; a missing or broken file is logged and defaults are used.</summary>
    public static GameConfig Load(AssetStore assets)
    {
        if (_cached.Value is { } known) return known;
        var config = new GameConfig();
        try
        {
            var yaml = YamlData.Load(assets.ReadText(File), File);
            if (yaml.Documents.Count > 0 && yaml.Documents[0].RootNode is YamlMappingNode root)
            {
                foreach (var (k, v) in root.Children)
                {
                    switch ((k as YamlScalarNode)?.Value)
                    {
                        case "storePage" when v is YamlScalarNode s: config.storePage = s.Value ?? ""; break;
                        case "moreGamesCards" when v is YamlSequenceNode seq:
                            foreach (var item in seq)
                                if (item is YamlScalarNode { Value: { } card }) config.moreGamesCards.Add(card);
                            break;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneDataException)
        {
            Log.Warning($"{File} could not be read ({e.Message}); using defaults.");
        }
        _cached.Value = config;
        return config;
    }
}
