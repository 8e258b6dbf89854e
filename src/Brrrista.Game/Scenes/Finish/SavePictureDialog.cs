using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The save dialog's own button closes the pop-up; however it closed (the button or the back key), the
/// picture service then tidies its preview. The pop-up comes as a prefab that knows neither the scene's
/// canvas nor the service, so it finds them here.
/// </summary>
public sealed class SavePictureDialog : Component
{
    public void ButtonOkClicked()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(0.5f, false);
        SoundManager.Instance?.Play_ButtonClick();
        SceneObject.Find("Canvas")?.GetComponent<MenuManager>()?.ClosePopUpMenu(SceneObject);
    }

    /// <summary>The pop-up's close animation ended (an event of its clip).</summary>
    public void MenuClosed() =>
        SceneObject.Find(DialogSavePictureManager.ObjectName)?.SendMessage(nameof(DialogSavePictureManager.ClosePopUpSave), null, requireReceiver: false);
}
