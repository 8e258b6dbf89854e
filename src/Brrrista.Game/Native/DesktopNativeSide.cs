using System.Globalization;
using Brrrista.Platform.Core;
using Brrrista.Platform.Native;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>The reminder waiting to be raised, as the desktop keeps it in the data folder.</summary>
public sealed record PendingReminder(int Id, string Message, DateTime RequestedAt, DateTime DueAt);

/// <summary>
/// The native side on a desktop. It answers the ad and cross-promotion plug-in's requests as the plug-in
/// would, with statuses sent back as messages to "TarvolinCMS" after a short delay; grants storage at once
/// (the save runs right after "checkPermissionAndRun"); gives the user's Pictures folder as the gallery;
/// and keeps the one pending reminder in "reminder.json" in the data folder.
/// Its ads are never shown: the desktop has none, it only reports them. Chances are drawn from the
/// device's seeded random numbers, so a seeded run answers the same way every time.
/// </summary>
public sealed class DesktopNativeSide : INativeSide, ITickingNativeSide
{
    /// <summary>The scene object the plug-in's messages go to.</summary>
    public const string PluginObject = "TarvolinCMS";

    /// <summary>The scene object told to save once storage may be written.</summary>
    public const string SaveObject = "DialogSavePictureManager";

    /// <summary>The gallery utility class.</summary>
    public const string UtilsClass = "com.tarvolin.androidutils.Utils";

    public const string ReminderFileName = "reminder.json";

    readonly NativeBridge _bridge;
    readonly IDevice _device;
    readonly List<(double at, string target, string method, string argument)> _scheduled = new();
    double _now;
    bool _started;

    /// <summary>A native side that answers through the bridge, keeping its reminder in dataFolder.</summary>
    public DesktopNativeSide(NativeBridge bridge, IDevice device, string dataFolder, string? galleryFolder)
    {
        _bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        _device = device ?? throw new ArgumentNullException(nameof(device));
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ReminderFile = Path.Combine(dataFolder, ReminderFileName);
        GalleryFolder = galleryFolder;
    }

    /// <summary>
    /// Makes the desktop side of an engine and puts it behind the engine's bridge, unless the bridge has
    /// a side already (a test's fake, or a second start of the same engine). Null when the host gave the
    /// engine no bridge or no folders.
    /// </summary>
    public static INativeSide? Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetModule<NativeBridge>() is not { } bridge || engine.Folders is not { } folders) return null;
        return bridge.Side ??= new DesktopNativeSide(bridge, engine.Device, folders.DataFolder, folders.GalleryFolder);
    }

    /// <summary>Seconds from the first contact to the plug-in's start report (ready, banner, start interstitial).</summary>
    public float StartupDelay { get; set; } = 1f;

    /// <summary>Seconds the plug-in takes to answer a request; 0 answers in the next frame.</summary>
    public float ReplyDelay { get; set; } = 0.1f;

    /// <summary>Seconds between a rewarded video's start and its end.</summary>
    public float VideoSeconds { get; set; } = 3f;

    /// <summary>
    /// Whether the plug-in has ads at all. Off (a desktop whose ads are turned off), it reports only that it
    /// is ready at its start, and any ad asked for is not ready.
    /// </summary>
    public bool HasAds { get; set; } = true;

    /// <summary>Whether the plug-in reports a banner; off, as the game shows none.</summary>
    public bool BannerAvailable { get; set; }

    /// <summary>Banner height reported in pixels; null: a phone banner's 50 dp at the device's dots per inch.</summary>
    public int? BannerHeightPixels { get; set; }

    /// <summary>Chance that an interstitial is ready when asked (0 never, 1 always).</summary>
    public double InterstitialFillRate { get; set; } = 0.9;

    /// <summary>Chance that a rewarded video is ready when asked.</summary>
    public double VideoFillRate { get; set; } = 0.8;

    /// <summary>Chance that a Stickee ad is ready when asked.</summary>
    public double StickeeFillRate { get; set; } = 0.5;

    /// <summary>What the server answers per option and field ID; other pairs answer "0".</summary>
    public Dictionary<(int option, int field), string> ServerValues { get; } = new() { [(10, 83)] = "1" };

    /// <summary>The gallery folder; null or empty: there is none and "returnGalleryFolder" answers "".</summary>
    public string? GalleryFolder { get; set; }

    /// <summary>The file that keeps the pending reminder.</summary>
    public string ReminderFile { get; }

    /// <summary>The pending reminder, or null.</summary>
    public PendingReminder? Reminder => ReadReminder(ReminderFile);

    /// <summary>Reads a reminder file; null when there is none or it cannot be read.</summary>
    public static PendingReminder? ReadReminder(string file) => Native.ReminderFile.Read(file);

    /// <inheritdoc />
    public void CallActivity(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        EnsureStarted();
        switch (method)
        {
            case "ShowBanner":
            case "IsBannerAvailable":
                Id(method, args);
                ReportBanner();
                break;
            case "HideBanner":
            case "CMSLoadingStarted":
            case "CMSLoadingHidden":
                NoArguments(method, args);
                break;
            case "ShowInterstitial":
            case "ShowStartInterstitial":
            case "IsInterstitialAvailable":
                Reply("InterstitialStatus", Fills(InterstitialFillRate), Id(method, args));
                break;
            case "ShowExitInterstitial":
                // There is no exit interstitial on the desktop, so the game goes straight on to quit.
                Reply("InterstitialStatus", false, Id(method, args));
                break;
            case "IsVideoRewardAvailable":
                Reply("VideoRewardStatus", Fills(VideoFillRate), Id(method, args));
                break;
            case "ShowVideoReward":
                ShowVideo(Id(method, args));
                break;
            case "ShowStickeeAds":
                Log.Info($"Stickee ad {Id(method, args)} shown (the desktop has no Stickee ads to draw).");
                break;
            case "HideStickeeAds":
                Id(method, args);
                break;
            case "IsStickeeAdsAvailable":
                Reply("StickeeStatus", Fills(StickeeFillRate), Id(method, args));
                break;
            case "IsADreadyForActionForID":
                var id = Id(method, args);
                Reply("ADstatus", id switch
                {
                    1 => HasAds && BannerAvailable,
                    >= 2 and <= 6 => Fills(InterstitialFillRate),
                    7 => Fills(VideoFillRate),
                    _ => false,
                }, id);
                break;
            case "GetCurrentTimeFromServer":
                NoArguments(method, args);
                Post(ReplyDelay, PluginObject, "CurrentTime", _device.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                break;
            case "getValueFromServer":
                var (option, field) = TwoIds(method, args);
                var value = ServerValues.TryGetValue((option, field), out var v) ? v : "0";
                Post(ReplyDelay, PluginObject, "ReturnedValueFromServer", $"{value}#{Text(option)}#{Text(field)}");
                break;
            case "FlurryEvent":
                Log.Info($"Analytics event {OneString(method, args)}");
                break;
            case "checkPermissionAndRun":
                NoArguments(method, args);
                // A desktop may always write to the user's Pictures folder.
                _bridge.SendToObject(SaveObject, "SaveImage", "");
                break;
            case "SendNotification":
                SetReminder(args);
                break;
            case "CancelNotification":
                CancelReminder(args);
                break;
            default:
                throw NoMethod("the activity", method, args);
        }
    }

    /// <inheritdoc />
    public INativeObject? CallStatic(string className, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        EnsureStarted();
        if (className != UtilsClass) throw new NativeCallException($"there is no class {className}");
        if (method != "CreateInstance" || args.Length != 0) throw NoMethod(className, method, args);
        return new GalleryUtils(this);
    }

    void ITickingNativeSide.Tick(double realtimeSinceStartup)
    {
        _now = realtimeSinceStartup;
        EnsureStarted();
        while (_scheduled.Count > 0 && _scheduled[0].at <= _now)
        {
            var (_, target, method, argument) = _scheduled[0];
            _scheduled.RemoveAt(0);
            _bridge.SendToObject(target, method, argument);
        }
    }

    // The plug-in starts with the game: the first contact (a frame or a call) stands for that moment.
    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        RaiseOverdueReminder();
        Post(StartupDelay, PluginObject, "OnCMSReady", "true");
        if (!HasAds) return;
        ReportBanner(StartupDelay);
        Reply("InterstitialStatus", Fills(InterstitialFillRate), 5, StartupDelay);
    }

    void ReportBanner(float? delay = null)
    {
        var wait = delay ?? ReplyDelay;
        var banner = HasAds && BannerAvailable;
        Post(wait, PluginObject, "BannerStatus", banner ? "Ready" : "NotReady");
        if (!banner) return;
        var height = BannerHeightPixels ?? (int)MathF.Ceiling(50f * _device.Dpi / 160f);
        Post(wait, PluginObject, "SetCMSBannerHeight", Text(height));
    }

    void ShowVideo(int id)
    {
        if (!Fills(VideoFillRate))
        {
            Reply("VideoRewardStatus", false, id);
            return;
        }
        Post(ReplyDelay, PluginObject, "VideoRewardStatus", "Started#" + Text(id));
        Post(ReplyDelay + VideoSeconds, PluginObject, "VideoRewardStatus", "Ended#" + Text(id));
        Post(ReplyDelay + VideoSeconds, PluginObject, "VideoRewardStatus", "Reward#" + Text(id));
    }

    void Reply(string method, bool ready, int id, float? delay = null) =>
        Post(delay ?? ReplyDelay, PluginObject, method, (ready ? "Ready#" : "NotReady#") + Text(id));

    void Post(float delay, string target, string method, string argument)
    {
        if (delay <= 0)
        {
            _bridge.SendToObject(target, method, argument);
            return;
        }
        var at = _now + delay;
        var i = _scheduled.FindIndex(s => s.at > at); // same time: in the order sent
        _scheduled.Insert(i < 0 ? _scheduled.Count : i, (at, target, method, argument));
    }

    bool Fills(double rate) => HasAds && (rate >= 1 || (rate > 0 && _device.Random.NextDouble() < rate));

    // ---- the reminder ----

    void SetReminder(object?[] args)
    {
        if (args is not [string delayText, string message, int id])
            throw NoMethod("the activity", "SendNotification", args);
        if (!double.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            throw new NativeCallException($"SendNotification: the delay \"{delayText}\" is not a number of seconds");
        var now = _device.Now;
        DateTime due;
        try
        {
            due = now.AddSeconds(Math.Max(0, seconds));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new NativeCallException($"SendNotification: a delay of {delayText} s is too far ahead");
        }
        try
        {
            Native.ReminderFile.Write(ReminderFile, new PendingReminder(id, message, now, due));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NativeCallException($"SendNotification: the reminder could not be kept in {ReminderFile}: {e.Message}");
        }
        Log.Info($"Reminder {Text(id)} set for {due.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}: \"{message}\"");
    }

    void CancelReminder(object?[] args)
    {
        if (args is not [int id]) throw NoMethod("the activity", "CancelNotification", args);
        if (Reminder?.Id != id) return;
        DeleteReminder();
        Log.Info($"Reminder {Text(id)} withdrawn.");
    }

    // The desktop cannot raise a notification while the game is closed: it tells the log at the next start.
    void RaiseOverdueReminder()
    {
        if (Native.ReminderFile.Open(ReminderFile) is not { } r || r.DueAt > _device.Now) return;
        Log.Info($"Reminder {Text(r.Id)} came due at {r.DueAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} while the game was closed: \"{r.Message}\"");
        try
        {
            DeleteReminder();
        }
        catch (NativeCallException e)
        {
            Log.Warning(e.Message); // the game's next request replaces it anyway
        }
    }

    void DeleteReminder()
    {
        try
        {
            File.Delete(ReminderFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NativeCallException($"the reminder in {ReminderFile} could not be withdrawn: {e.Message}");
        }
    }

    // ---- the gallery ----

    string GalleryPath()
    {
        if (string.IsNullOrEmpty(GalleryFolder)) return "";
        try
        {
            var full = Path.GetFullPath(Directory.CreateDirectory(GalleryFolder).FullName);
            return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }

    sealed class GalleryUtils(DesktopNativeSide side) : INativeObject
    {
        bool _hasContext, _released;

        public object? Call(string method, object?[] args)
        {
            ArgumentNullException.ThrowIfNull(method);
            args ??= [];
            if (_released) throw new NativeCallException($"{UtilsClass}.{method}: the object was already released");
            switch (method)
            {
                case "setContext" when args.Length == 1:
                    _hasContext = true; // any stand-in for the activity will do
                    return null;
                case "returnGalleryFolder" when args.Length == 0:
                    if (!_hasContext) throw new NativeCallException($"{UtilsClass}.returnGalleryFolder: setContext was not called");
                    return side.GalleryPath();
                case "RefreshGallery" when args is [string path]:
                    Log.Info($"Gallery refreshed for {path}");
                    return null;
                default:
                    throw NoMethod(UtilsClass, method, args);
            }
        }

        public void Dispose() => _released = true;
    }

    // ---- arguments, as the Java side's method signatures take them ----

    static int Id(string method, object?[] args) =>
        args is [string s] && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new NativeCallException($"{method}: the argument must be one action ID as a decimal string");

    static (int, int) TwoIds(string method, object?[] args) =>
        args is [string a, string b]
        && int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
        && int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            ? (x, y)
            : throw new NativeCallException($"{method}: the arguments must be two IDs as decimal strings");

    static string OneString(string method, object?[] args) =>
        args is [string s] ? s : throw NoMethod("the activity", method, args);

    static void NoArguments(string method, object?[] args)
    {
        if (args.Length != 0) throw NoMethod("the activity", method, args);
    }

    static NativeCallException NoMethod(string owner, string method, object?[] args) =>
        new($"{owner} has no method {method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
