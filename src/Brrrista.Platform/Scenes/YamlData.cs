using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Tokens;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>What every reader of the game's YAML files needs: the top mapping, keys, plain values; errors name file and line.</summary>
public static class YamlData
{
    /// <summary>The file's top mapping; <paramref name="expected"/> says what it should have been otherwise.</summary>
    public static YamlMappingNode ReadMapping(string yaml, string file, string expected)
    {
        var stream = Load(yaml, file);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneDataException(file, 1, expected);
        return root;
    }

    /// <summary>Parses a file's text; any fault in it is a <see cref="SceneDataException"/> that names the file and the line.</summary>
    public static YamlStream Load(string yaml, string file)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        var stream = new YamlStream();
        try
        {
            using var reader = new StringReader(yaml);
            stream.Load(reader);
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            if (e.Message.Contains("flow", StringComparison.OrdinalIgnoreCase) && UnclosedBracket(yaml) is { } open) throw Unclosed(file, open);
            var (line, column) = FaultPosition(yaml, e);
            throw new SceneDataException(file, line, "not valid YAML: " + e.Message, column);
        }
        catch (InvalidOperationException)
        {
            // The parser gives up without a position when an unclosed bracket runs into the lines after it.
            if (UnclosedBracket(yaml) is { } open) throw Unclosed(file, open);
            throw new SceneDataException(file, 1, "not valid YAML");
        }
        return stream;
    }

    static SceneDataException Unclosed(string file, Token open) =>
        new(file, open.Start.Line, $"not valid YAML: this '{(open is FlowSequenceStart ? '[' : '{')}' is never closed", open.Start.Column);

    // The innermost bracket still open where the tokens end, or the one a wrong closing bracket meets.
    static Token? UnclosedBracket(string yaml)
    {
        var open = new Stack<Token>();
        var scanner = new Scanner(new StringReader(yaml));
        try
        {
            while (scanner.MoveNext())
            {
                switch (scanner.Current)
                {
                    case FlowSequenceStart or FlowMappingStart:
                        open.Push(scanner.Current);
                        break;
                    case FlowSequenceEnd when open.TryPeek(out var top) && top is FlowSequenceStart:
                    case FlowMappingEnd when open.TryPeek(out top) && top is FlowMappingStart:
                        open.Pop();
                        break;
                    case FlowSequenceEnd or FlowMappingEnd:
                        return open.TryPeek(out var unmatched) ? unmatched : null;
                }
            }
        }
        catch (Exception e) when (e is YamlDotNet.Core.YamlException or InvalidOperationException)
        {
            // the tokens end here
        }
        return open.TryPeek(out var last) ? last : null;
    }

    // The parser places some faults at the start of the file or at the end of the scalar before them;
    // a tab in the indentation is the usual one, so it is looked for from the reported line on.
    static (long Line, long Column) FaultPosition(string yaml, YamlDotNet.Core.YamlException e)
    {
        if (e.Message.Contains("tab", StringComparison.OrdinalIgnoreCase))
        {
            var lines = yaml.Split('\n');
            for (var i = (int)Math.Max(0, e.Start.Line - 1); i < lines.Length; i++)
            {
                var indent = lines[i].Length - lines[i].TrimStart(' ', '\t').Length;
                var tab = lines[i].IndexOf('\t', 0, indent);
                if (tab >= 0) return (i + 1, tab + 1);
            }
        }
        return (e.Start.Line, e.Start.Column);
    }

    /// <summary>A mapping's key, which must be a plain word.</summary>
    public static string Key(YamlNode k, string file) =>
        k is YamlScalarNode { Value: { } s } ? s : throw new SceneDataException(file, k.Start.Line, "expected a field name");

    /// <summary>A plain value as the type it reads as: quoted text stays text; then int, float, bool, text.</summary>
    public static object PlainValue(YamlScalarNode s)
    {
        var v = s.Value ?? "";
        if (s.Style is YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted) return v;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        if (v is "true" or "false") return v == "true";
        return v;
    }
}
