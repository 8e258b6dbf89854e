using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell;

/// <summary>
/// Whether a drink makes its own ice: off, the flavour scene goes straight on to the fruit cutting; on,
/// it goes to the ice making first, and the mould chosen there shapes the ice in the blender. A grown-up
/// switches it in the home screen's panel (stored), or the desktop's --with-ice turns it on for one run.
/// </summary>
public static class IceMaking
{
    /// <summary>On for this run only, whatever is stored (--with-ice).</summary>
    public static bool ForThisRun { get => _forThisRun.Value; set => _forThisRun.Value = value; }
    static readonly RunStatic<bool> _forThisRun = new();

    public static bool IsOn(SettingsStore settings) => ForThisRun || settings.GetInt(SettingsKeys.IceMaking) == 1;

    /// <summary>Stores the switch; switching off also ends a run's --with-ice, so the switch means what it shows.</summary>
    public static void Set(SettingsStore settings, bool on)
    {
        if (!on) ForThisRun = false;
        settings.SetInt(SettingsKeys.IceMaking, on ? 1 : 0);
        settings.Save();
    }
}
