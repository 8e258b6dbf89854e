using Brrrista.Game.Shell;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The save dialog's own button: closes the pop-up and lets the picture service tidy its preview. The
/// pop-up comes as a prefab that knows neither the scene's canvas nor the service, so it finds them here.
/// </summary>
public sealed class SavePictureDialog : Component
{
    public void ButtonOkClicked()
    {
        SceneObject.Find("Canvas")?.GetComponent<MenuManager>()?.ClosePopUpMenu(SceneObject);
        SceneObject.Find(DialogSavePictureManager.ObjectName)?.SendMessage(nameof(DialogSavePictureManager.ClosePopUpSave), null, requireReceiver: false);
    }
}
