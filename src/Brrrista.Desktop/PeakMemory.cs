using System.Globalization;

namespace Brrrista.Desktop;

/// <summary>
/// The process's peak resident memory since the last reading, from Linux's /proc (VmHWM, which writing 5 to
/// clear_refs starts again from the present size). Elsewhere, or where /proc refuses, there is no figure.
/// </summary>
internal sealed class PeakMemory
{
    const string Status = "/proc/self/status";
    const string ClearRefs = "/proc/self/clear_refs";

    bool _unavailable;

    /// <summary>The peak in MiB since the last call (since the start for the first), or null without /proc.</summary>
    public long? TakePeakMiB()
    {
        if (_unavailable) return null;
        try
        {
            long? kib = null;
            foreach (var line in File.ReadLines(Status))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                kib = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            }
            // Without the reset each later figure is the peak since the start: still true, only less sharp.
            try { File.WriteAllText(ClearRefs, "5"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return kib / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            _unavailable = true;
            return null;
        }
    }
}
