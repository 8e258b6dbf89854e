using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// The blender's crank. It turns with the finger around its pivot; the mixing counts the time the finger
/// keeps moving, however far it turns. Meanwhile the slush rises and takes the flavour's colour, the
/// pieces at the bottom of the jar get kicked about and the blender hums. After enough mixing the pieces
/// are gone and the scene is told "MixingOver". Starts disabled: the scene enables it with the blender.
/// </summary>
public sealed class BlenderHandle : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float Rad2Deg = 57.29578f;
    const int KickTries = 100;
    const int PiecesPerKick = 3;

    public Transform? ContentHoder;
    public float diffAngle;
    public bool bDrag = true;
    public float mixingTime;
    public float requiredMixingTime = 10f;
    public float addForceTime = 0.5f;
    public float addForceStep = 0.5f;
    public Image? imgSlush;
    public Vector2 slushRect;
    public PointerEventData? ped;
    public bool appFoucs = true;

    bool _setUp;

    protected override void OnEnable()
    {
        if (_setUp) return;
        _setUp = true;
        if (imgSlush is not null)
        {
            slushRect = imgSlush.Transform.Rect.Size;
            imgSlush.Transform.SetSize(new Vector2(slushRect.X, 0f));
            imgSlush.Color = new Color(1f, 1f, 1f, 0f);
        }
        EnableColliders();
    }

    protected override void Update()
    {
        var sound = SoundManager.Instance;
        if (ped is null || sound is null || !bDrag) return;
        if (ped.Delta != Vector2.Zero) sound.Play_Sound(sound.Blender);
        else sound.Stop_Sound(sound.Blender);
    }

    /// <summary>0 with the finger straight below the pivot, +90 straight to its right.</summary>
    float FingerAngle()
    {
        var d = Input.PointerWorldPosition - new Vector2(Transform.Position.X, Transform.Position.Y);
        return MathF.Atan2(d.X, -d.Y) * Rad2Deg;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ped = eventData;
        bDrag = true;
        var rotation = Transform.Rotation % 360f;
        if (rotation < 0) rotation += 360f;
        diffAngle = rotation - FingerAngle();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!bDrag) return;
        Transform.Rotation = FingerAngle() + diffAngle;
        MixingSlush();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        bDrag = false;
        SoundManager.Instance?.Stop_Sound(SoundManager.Instance.Blender);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !appFoucs && bDrag) bDrag = false;
        appFoucs = hasFocus;
    }

    /// <summary>One step of mixing, on every drag event.</summary>
    public void MixingSlush()
    {
        if (mixingTime > requiredMixingTime)
        {
            if (ContentHoder is not null)
                foreach (var piece in ContentHoder.SceneObject.Children) piece.SetActive(false);
            Camera.Main?.SceneObject.SendMessage("MixingOver");
            SoundManager.Instance?.Stop_Sound(SoundManager.Instance.Blender);
            Enabled = false;
            return;
        }
        mixingTime += Engine.Time.DeltaTime;
        var f = mixingTime / requiredMixingTime;
        if (imgSlush is not null)
        {
            imgSlush.Transform.SetSize(new Vector2(slushRect.X, f * slushRect.Y));
            var c = GameData.selectedFlavorColor;
            imgSlush.Color = new Color(c.R, c.G, c.B, 0.5f + 0.5f * f);
        }
        if (mixingTime > addForceTime)
        {
            AddForce();
            addForceTime += addForceStep;
        }
    }

    /// <summary>Kicks up to three of the pieces lying at the bottom middle of the jar, sideways and up.</summary>
    public void AddForce()
    {
        if (ContentHoder is null) return;
        var pieces = ContentHoder.SceneObject.Children;
        if (pieces.Count == 0) return;
        var random = Engine.Device.Random;
        var kicked = 0;
        for (var i = 0; i < KickTries && kicked < PiecesPerKick; i++)
        {
            var piece = pieces[random.Next(pieces.Count)];
            var p = piece.Transform.Position;
            if (p.Y >= -0.85f || p.X <= -0.6f || p.X >= 0.6f) continue;
            piece.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(random.Next(-500, 500), 300));
            kicked++;
        }
    }

    /// <summary>The pieces the dishes left frozen in the jar fall and settle.</summary>
    public void EnableColliders()
    {
        if (ContentHoder is null) return;
        foreach (var piece in ContentHoder.SceneObject.Children)
            if (piece.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = false;
    }
}
