/*
 * Turns pointer events into the animator's "bPointerIn" flag and, with changeInteractable on,
 * disables the button when the pointer leaves, so the release brings no click; the next accepted
 * press enables it again.
 */
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>Press feedback through the button's animation: "bPointerIn" while pressed; a press that slides off does not click.</summary>
public sealed class ButtonControll : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool changeInteractable = true;
    public bool bPointerIn;
    public bool bPointerUp = true;
    public Animator? anim;
    public Button? btn;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        btn ??= GetComponent<Button>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Only with changeInteractable off does a disabled button refuse the press; otherwise it
        // must get through, since OnPointerExit may have disabled it and this method re-enables
        // it.
        if (!changeInteractable && btn is { Interactable: false }) return;
        if (!bPointerUp) return;
        if (btn is not null) btn.Interactable = true;
        bPointerIn = true;
        bPointerUp = false;
        anim?.SetBool("bPointerIn", true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        bPointerIn = false;
        bPointerUp = true;
        anim?.SetBool("bPointerIn", false);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // bPointerUp is left as it was, so after sliding off, a new press is ignored until
        // OnPointerUp has run.
        bPointerIn = false;
        anim?.SetBool("bPointerIn", false);
        if (!changeInteractable) return;
        if (btn is not null) btn.Interactable = false;
        anim?.SetTrigger("Highlighted");
    }
}
