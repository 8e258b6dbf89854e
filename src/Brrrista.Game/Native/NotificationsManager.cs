using System.Globalization;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Native;

/// <summary>
/// Keeps one reminder scheduled two days ahead, so that a child who has not played for two days is invited
/// back. Every start of its scene (the intro, once a launch) pushes the reminder 48 hours into the future.
/// </summary>
public sealed class NotificationsManager : Component
{
    /// <summary>The same for every request, so that a new request replaces the old one.</summary>
    public const int ReminderId = 11223380;

    /// <summary>48 hours, from the moment of the request.</summary>
    public const int ReminderDelaySeconds = 172800;

    public static readonly IReadOnlyList<string> Messages =
    [
        "Come back and decorate your frozen dessert!",
        "New ingredients for slushies are waiting! Hurry up!",
    ];

    const string Title = "Brrrista";

    protected override void Start()
    {
        var settings = Engine.Settings;
        if (!settings.HasKey(SettingsKeys.LastTime))
        {
            settings.SetString(SettingsKeys.LastTime, Engine.Device.Now.ToString(CultureInfo.CurrentCulture));
            settings.Save(); // the first start is marked even if this run ends badly
            SetNottification(ReminderDelaySeconds, Title, Messages[0], ReminderId);
            return;
        }
        var pick = Engine.Device.Random.Next(2);
        CancelNottificationWithID(ReminderId);
        SetNottification(ReminderDelaySeconds, Title, Messages[pick], ReminderId);
    }

    /// <summary>Asks for message as a notification timeOffset seconds from now; the title is not passed on.</summary>
    public void SetNottification(int timeOffset, string title, string message, int id) =>
        AndroidCalls.CallActivity("SendNotification", timeOffset.ToString(CultureInfo.InvariantCulture), message, id);

    /// <summary>Withdraws the pending notification id.</summary>
    public void CancelNottificationWithID(int id) => AndroidCalls.CallActivity("CancelNotification", id);

    public void CancelAllNotifications() { }

    public void RegisterForLocalNottifications() { }
}
