using System.Globalization;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>
/// The game's side of the ad and cross-promotion plug-in: one request per plug-in call, and the handlers of
/// the messages the plug-in sends back to the object named "TarvolinCMS". The game shows none of the
/// plug-in's banners or interstitials: it records their readiness, lays out the top buttons for the banner,
/// shows a ready Stickee ad and quits when the exit interstitial is missing. One for the whole run.
/// </summary>
/// <remarks>
/// Messages are fields separated by '#'; fields past the ones a handler reads are ignored. When a field
/// that a handler needs is missing, or an ID it must use as a number is not one, the handler logs one line
/// that quotes the message and ignores it; a video status without a numeric ID is dropped silently, as
/// the plug-in's rules say.
/// </remarks>
public sealed class TarvolinCMS : Component
{
    public const int BANNER_ID = 1;
    public const int INTERSTITIAL_BACK_FORWARD = 2;
    public const int INTERSTITIAL_HOME = 3;
    public const int INTERSTITIAL_RESTART = 4;
    public const int INTERSTITIAL_APPSTART_ID = 5;
    public const int INTERSTITIAL_APPEXIT_ID = 6;
    public const int WATCH_VIDEO_ID = 7;

    /// <summary>The plug-in's default banner is this many canvas units high; the top buttons make room for it.</summary>
    const float BannerCanvasUnits = 130f;

    /// <summary>The plug-in's test banner, in canvas units.</summary>
    const float TestBannerCanvasUnits = 126f;

    /// <summary>How far the pop-up layer moves up when there is no banner.</summary>
    const float PopUpsLiftWithoutBanner = 50f;

    const string TopButtonsHolder = "TopButtonsHolder";
    const string PopUps = "PopUps";

    static TarvolinCMS? instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<TarvolinCMS?> _instance = new();

    /// <summary>Last readiness reported by the plug-in.</summary>
    public static bool CMSinitialized { get => _cmsInitialized.Value; set => _cmsInitialized.Value = value; }
    static readonly RunStatic<bool> _cmsInitialized = new();

    /// <summary>The plug-in reported a banner ready.</summary>
    public static bool bannerReady { get => _bannerReady.Value; set => _bannerReady.Value = value; }
    static readonly RunStatic<bool> _bannerReady = new();

    /// <summary>The plug-in's banner is on screen; the game's flows never set it.</summary>
    public static bool bannerVisible { get => _bannerVisible.Value; set => _bannerVisible.Value = value; }
    static readonly RunStatic<bool> _bannerVisible = new();

    /// <summary>A rewarded video is ready.</summary>
    public static bool bVideoRewardReady { get => _bVideoRewardReady.Value; set => _bVideoRewardReady.Value = value; }
    static readonly RunStatic<bool> _bVideoRewardReady = new();

    /// <summary>Banner height in screen pixels, as decimal text.</summary>
    public string bannerHeight = "";

    /// <summary>Screen height in pixels ÷ height of the scene's "Canvas" in canvas units.</summary>
    public float canvasScaleFactor = 1f;

    /// <summary>Server option ID for the button-driven value request, as decimal text.</summary>
    public string optionID = "";

    /// <summary>Server field ID for the button-driven value request, as decimal text.</summary>
    public string fieldID = "";

    /// <summary>The bridge, looked up among the loaded objects on first use; null when there is none.</summary>
    public static TarvolinCMS? Instance
    {
        get
        {
            if (instance is { IsDestroyed: false }) return instance;
            instance = SceneObject.FindFirst<TarvolinCMS>();
            return instance;
        }
    }

    protected override void Awake()
    {
        // The plug-in addresses its messages to this name.
        SceneObject.Name = nameof(TarvolinCMS);
        SceneObject.DontDestroyOnLoad(SceneObject);
        canvasScaleFactor = CanvasScaleFactor();
        bannerHeight = Text((int)MathF.Ceiling(canvasScaleFactor * BannerCanvasUnits));
    }

    // ---- requests to the plug-in ----

    public void ShowBanner(int ID) => AndroidCalls.CallActivity("ShowBanner", Text(ID));

    public void HideBanner() => AndroidCalls.CallActivity("HideBanner");

    public void IsBannerAvailable(int ID) => AndroidCalls.CallActivity("IsBannerAvailable", Text(ID));

    public void ShowInterstitial(int ID) => AndroidCalls.CallActivity("ShowInterstitial", Text(ID));

    public void ShowStartInterstitial(int ID) => AndroidCalls.CallActivity("ShowStartInterstitial", Text(ID));

    public void ShowExitInterstitial(int ID) => AndroidCalls.CallActivity("ShowExitInterstitial", Text(ID));

    public void IsInterstitialAvailable(int ID) => AndroidCalls.CallActivity("IsInterstitialAvailable", Text(ID));

    /// <summary>Asks whether a rewarded video is ready; when the plug-in cannot be asked, the video counts as not ready.</summary>
    public void IsVideoRewardAvailable(int ID)
    {
        if (AndroidCalls.CallActivity("IsVideoRewardAvailable", Text(ID))) return;
        Log.Info("BRISI - TEST VIDEO ODGLEDAN ");
        VideoRewardStatus("NotReady#" + Text(WATCH_VIDEO_ID));
    }

    public void ShowVideoReward(int ID) => AndroidCalls.CallActivity("ShowVideoReward", Text(ID));

    public void ShowStickeeAds(int ID) => AndroidCalls.CallActivity("ShowStickeeAds", Text(ID));

    public void HideStickeeAds(int ID) => AndroidCalls.CallActivity("HideStickeeAds", Text(ID));

    public void IsStickeeAdsAvailable(int ID) => AndroidCalls.CallActivity("IsStickeeAdsAvailable", Text(ID));

    public void IsADreadyForActionForID(int ID) => AndroidCalls.CallActivity("IsADreadyForActionForID", Text(ID));

    public void GetCurrentTimeFromServer() => AndroidCalls.CallActivity("GetCurrentTimeFromServer");

    public void GetValueFromServer(int serverOptionID, int serverFieldID) =>
        AndroidCalls.CallActivity("getValueFromServer", Text(serverOptionID), Text(serverFieldID));

    public void GetValueFromServerByButton() => AndroidCalls.CallActivity("getValueFromServer", optionID, fieldID);

    public void CMSLoadingStarted() => AndroidCalls.CallActivity("CMSLoadingStarted");

    public void CMSLoadingHidden() => AndroidCalls.CallActivity("CMSLoadingHidden");

    /// <summary>Sends an analytics event; a failure is not worth a log line.</summary>
    public void FlurryEvent(string eventName, string key, string parameter) =>
        AndroidCalls.CallActivityQuietly("FlurryEvent", eventName + "#" + key + "#" + parameter);

    // ---- local operations ----

    public void SetOptionIDByButton(int option_ID) => optionID = Text(option_ID);

    public void SetFieldIDByButton(int field_ID) => fieldID = Text(field_ID);

    public void ShowTarvolinBanner() => SetTopButtonsNoBanner();

    public void HideTarvolinBanner() => SetTopButtonsNoBanner();

    /// <summary>Moves the current scene's top buttons just below a banner of <see cref="bannerHeight"/> pixels.</summary>
    public void SetTopButtonsAccordingToSceneCMS()
    {
        canvasScaleFactor = CanvasScaleFactor();
        var holder = SceneObject.Find(TopButtonsHolder);
        if (holder is null) return;
        var y = TryPixels(bannerHeight, out var pixels) ? BannerCanvasUnits - pixels / canvasScaleFactor : float.NaN;
        if (!float.IsFinite(y))
        {
            Log.Info($"The top buttons stay where they are: banner height \"{bannerHeight}\" on a scale of {Text(canvasScaleFactor)} gives no position.");
            return;
        }
        holder.Transform.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>Puts the current scene's top buttons at rest.</summary>
    public void SetTopButtonsAccordingToSceneNOTCMS()
    {
        if (SceneObject.Find(TopButtonsHolder) is { } holder) holder.Transform.AnchoredPosition = Vector2.Zero;
    }

    void SetTopButtonsNoBanner()
    {
        if (SceneObject.Find(TopButtonsHolder) is { } holder) holder.Transform.AnchoredPosition = new Vector2(0, BannerCanvasUnits);
        if (SceneObject.Find(PopUps) is { } popUps) popUps.Transform.AnchoredPosition = new Vector2(0, PopUpsLiftWithoutBanner);
    }

    // ---- messages from the plug-in ----

    public void OnCMSReady(string? message)
    {
        if (message == "true") CMSinitialized = true;
        else if (message == "false") CMSinitialized = false;
    }

    public void ShowMessage(string? message) => Log.Info("showMessage " + message);

    public void BannerStatus(string? message)
    {
        switch (message)
        {
            case "Ready":
                Log.Info("BANNER READY");
                bannerReady = true;
                SetTopButtonsNoBanner();
                break;
            case "NotReady":
                Log.Info("BANNER UNAVAILABLE");
                bannerReady = false;
                ShowTarvolinBanner();
                break;
            default:
                Log.Info("GRESKA. Lose prosledjena poruka f-ji BannerStatus");
                break;
        }
    }

    public void SetCMSBannerHeight(string? message)
    {
        var height = message ?? "";
        if (height == "TEST")
        {
            Log.Info("TEST B");
            canvasScaleFactor = CanvasScaleFactor();
            height = Text((int)MathF.Floor(canvasScaleFactor * TestBannerCanvasUnits));
        }
        else if (!TryPixels(height, out var pixels) || pixels < 0 || pixels > Engine.Device.ScreenHeight)
        {
            // A banner taller than the screen (or below zero) would push the home button off it.
            Log.Info($"SetCMSBannerHeight: \"{height}\" is not a height in pixels on a screen {Text(Engine.Device.ScreenHeight)} high; ignored.");
            return;
        }
        bannerHeight = height;
        SetTopButtonsAccordingToSceneCMS();
    }

    public void InterstitialStatus(string? message)
    {
        var fields = Fields(message);
        switch (fields[0])
        {
            case "Ready":
                break; // the plug-in's interstitials are never shown
            case "NotReady":
                if (fields.Length < 2)
                {
                    NoActionId(nameof(InterstitialStatus), message);
                    return;
                }
                // Without its exit interstitial the plug-in leaves quitting to the game.
                if (fields[1] == Text(INTERSTITIAL_APPEXIT_ID)) Engine.Device.Quit();
                Log.Info("INTERSTITIAL/VIDEO WITH ID: " + fields[1] + " NOT READY");
                break;
            default:
                Log.Info("GRESKA. Lose prosledjena poruka f-ji InterstitialStatus");
                break;
        }
    }

    public void VideoRewardStatus(string? message)
    {
        var fields = Fields(message);
        if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (id != WATCH_VIDEO_ID)
        {
            Log.Info("Lose prosledjen ID " + Text(id) + " VideoADAlert-u");
            return;
        }
        switch (fields[0])
        {
            case "Ready":
                Log.Info("VIDEO IS READY ID " + Text(id));
                bVideoRewardReady = true;
                break;
            case "NotReady":
                bVideoRewardReady = false;
                Log.Info("VIDEO IS NOT READY ID " + Text(id));
                break;
            case "Started":
                Log.Info("VIDEO AD STARTED");
                break;
            case "Ended":
                Log.Info("VIDEO AD ENDED");
                break;
            case "Reward":
                // What a watched video grants is open: no flow of the game asks for one.
                Log.Info("CE DOBIJES REWARD");
                break;
            default:
                Log.Info("Losa poruka prosledjena VideoADAlert-u za ID: " + Text(id));
                break;
        }
    }

    public void ADstatus(string? message)
    {
        var fields = Fields(message);
        var ready = fields[0] == "Ready";
        if (!ready && fields[0] != "NotReady")
        {
            Log.Info("GRESKA. Lose prosledjena poruka f-ji ADstatus");
            return;
        }
        if (fields.Length < 2)
        {
            NoActionId(nameof(ADstatus), message);
            return;
        }
        Log.Info("Reklama sa ID: " + fields[1] + (ready ? " je spremna" : " nije spremna"));
    }

    public void StickeeStatus(string? message)
    {
        var fields = Fields(message);
        switch (fields[0])
        {
            case "Ready":
                if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                {
                    Log.Info($"StickeeStatus: the message \"{message}\" has no numeric action ID; no Stickee ad shown.");
                    return;
                }
                Log.Info("StickeeAd sa ID-jem: " + fields[1] + " je dostupan");
                ShowStickeeAds(id);
                break;
            case "NotReady":
                if (fields.Length < 2)
                {
                    NoActionId(nameof(StickeeStatus), message);
                    return;
                }
                Log.Info("StickeeAd sa ID-jem: " + fields[1] + " nije dostupan");
                break;
            default:
                Log.Info("GRESKA. Lose prosledjena poruka f-ji StickeeStatus");
                break;
        }
    }

    public void ReturnedValueFromServer(string? message)
    {
        var fields = Fields(message);
        var option = fields.Length > 1 ? fields[1] : null;
        var field = fields.Length > 2 ? fields[2] : null;
        if (option != "10")
        {
            Log.Info("GRESKA. Lose prosledjena option_ID f-ji ReturnedValueFromServer iz Native dela");
            return;
        }
        if (field != "83")
        {
            Log.Info("GRESKA. Lose prosledjena field_ID f-ji ReturnedValueFromServer iz Native dela");
            return;
        }
        Log.Info("Procitana vrednost sa servera je: " + fields[0] + " , za optionID: " + option + " , za fieldID: " + field);
    }

    public void CurrentTime(string? message) => Log.Info("Trenutno vreme na serveru je: " + message);

    // ---- helpers ----

    float CanvasScaleFactor()
    {
        var canvasHeight = SceneObject.Find("Canvas")?.Transform.Rect.Height ?? 0f;
        if (!(canvasHeight > 0)) canvasHeight = Canvas.ReferenceHeight; // not laid out yet: every canvas has this height
        return Engine.Device.ScreenHeight / canvasHeight;
    }

    static string[] Fields(string? message) => (message ?? "").Split('#');

    static void NoActionId(string handler, string? message) =>
        Log.Info($"{handler}: the message \"{message}\" has no action ID; ignored.");

    static bool TryPixels(string? text, out float pixels) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out pixels) && float.IsFinite(pixels);

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Text(float n) => n.ToString(CultureInfo.InvariantCulture);
}
