using System.Globalization;
using System.Text;

namespace Brrrista.Game.Shell;

/// <summary>
/// The stored text of the ten flavour container levels: each level in decimal followed by ";". The text
/// lives in a file the player's machine keeps, so reading it never fails: whatever is damaged reads as
/// sane levels and says what it found.
/// </summary>
public static class ContainerLevels
{
    /// <summary>Number of flavour containers.</summary>
    public const int Count = 10;

    /// <summary>Level of a full container.</summary>
    public const int Full = 99;

    /// <summary>All ten containers empty.</summary>
    public const string Empty = "0;0;0;0;0;0;0;0;0;0;";

    /// <summary>The stored form of the levels.</summary>
    public static string Format(ReadOnlySpan<int> levels)
    {
        var text = new StringBuilder(Count * 3);
        for (var i = 0; i < Count; i++)
            text.Append((i < levels.Length ? Math.Clamp(levels[i], 0, Full) : 0).ToString(CultureInfo.InvariantCulture)).Append(';');
        return text.ToString();
    }

    /// <summary>
    /// Reads stored levels. Empty pieces are skipped; a piece that is no whole number counts as an empty
    /// container, levels are kept within 0 … 99, missing containers are empty and extra pieces are
    /// dropped. <paramref name="problem"/> says what was wrong, or is null for a sound text.
    /// </summary>
    public static int[] Parse(string text, out string? problem)
    {
        var levels = new int[Count];
        var pieces = text.Split(';', StringSplitOptions.RemoveEmptyEntries);
        var faults = new List<string>();
        if (pieces.Length < Count) faults.Add($"{pieces.Length} levels instead of {Count}");
        if (pieces.Length > Count) faults.Add($"{pieces.Length} levels instead of {Count}; the extra ones are dropped");
        for (var i = 0; i < Math.Min(Count, pieces.Length); i++)
        {
            var piece = pieces[i].Trim();
            if (long.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) { }
            else if (IsWholeNumber(piece)) value = piece[0] == '-' ? long.MinValue : long.MaxValue;
            else
            {
                faults.Add($"container {i + 1} holds '{Shorten(piece)}', read as empty");
                continue;
            }
            levels[i] = (int)Math.Clamp(value, 0, Full);
            if (levels[i] != value) faults.Add($"container {i + 1} holds {Shorten(piece)}, read as {levels[i]}");
        }
        problem = faults.Count == 0 ? null : string.Join("; ", faults);
        return levels;
    }

    // Digits too many for a number still say "very much" or "very little".
    static bool IsWholeNumber(string piece)
    {
        var digits = piece.AsSpan(piece.StartsWith('-') || piece.StartsWith('+') ? 1 : 0);
        if (digits.IsEmpty) return false;
        foreach (var c in digits)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Stored text cut to at most <paramref name="length"/> characters for a log line, "…" marking a cut.</summary>
    public static string Shorten(string text, int length = 20) => text.Length <= length ? text : text[..length] + "…";
}
