using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// The slush rising in the cup while a container's lever is held. The slush is a texture built block
/// by block: each fill step copies a block of the greyscale slush picture, tints it with the flavour,
/// shapes its top with the layer mask and writes it one step higher than the last, so the mask's edge
/// is always the surface. A change of flavour blends the tint over the mask's height in steps, which
/// leaves bands of colour. The texture, the height and the tint outlive the scene in the game state.
/// </summary>
public sealed class FillCup : Component
{
    /// <summary>Fill steps of a full cup before the block size is known.</summary>
    const int FillSteps = 256;

    /// <summary>Fill steps per second while pouring.</summary>
    const float StepsPerSecond = 25f;

    /// <summary>The tint of each flavour, index = flavour − 1.</summary>
    public Color[] FlavorColors = [];

    public Color addColor = Color.White;
    public Color addColorOld = Color.White;
    public Color tmpCol;
    public int fillQuantity;
    public int maxFillQuantity = FillSteps;
    public int fillStep;
    public int colorChangePlace;
    public float fillQuantityTmp;

    /// <summary>Shows the slush texture inside the cup.</summary>
    public RawImage? SlushyImage;

    /// <summary>The greyscale slush picture, the size of the slush texture.</summary>
    public Texture? SlushiFillBW;

    /// <summary>The layer mask: its alpha shapes each block, its size is the block size.</summary>
    public Texture? AddSlushiAlpha;

    /// <summary>Art names of the two pictures above, drawn at their own pixel size when the scene starts.</summary>
    public string SlushiFillBWArt = GreyArt;
    public string AddSlushiAlphaArt = LayerArt;

    /// <summary>The pictures the cup's fill reads, drawn ahead while the drink begins.</summary>
    public const string GreyArt = "flavour/cup-slush-grey";
    public const string LayerArt = "flavour/cup-slush-layer";

    public Texture? texture;
    public bool bAddSlushy;

    /// <summary>Alpha of every pixel of the layer mask, rows from the bottom.</summary>
    public float[] pixelsAdd = [];

    /// <summary>The blender's stream, splash and the slush in its jug in the container fill after blending.</summary>
    public Image? BlenderFill;
    public Image? BlenderSplash;
    public Image? BlenderJugSlush;

    /// <summary>The front of the cup; shows the decorated cup's picture (its ink) when there is one.</summary>
    public Image? CupFront;

    /// <summary>The slush falling from the centred container into the cup while it pours.</summary>
    public Image? PourStream;

    public SlushyFlavorsSlider? slushyFlavorSlider;

    // The greyscale picture as straight colours, read once instead of at every block.
    Color32[] _grey = [];
    int _greyWidth;
    byte[] _maskAlpha = [];

    protected override void Start()
    {
        SlushiFillBW ??= SlushiFillBWArt.Length > 0 ? PixelArt.Load(Engine, SlushiFillBWArt) : null;
        AddSlushiAlpha ??= AddSlushiAlphaArt.Length > 0 ? PixelArt.Load(Engine, AddSlushiAlphaArt) : null;
        EnsureUsablePictures();
        var grey = SlushiFillBW!;
        var mask = AddSlushiAlpha!;

        var takeUp = false;
        if (GameData.selectedFlavor > 0 && GameData.bFillFlavor)
        {
            var color = slushyFlavorSlider?.SlushOf(GameData.selectedFlavor)?.Color;
            if (color is { } c)
            {
                if (BlenderFill is not null) BlenderFill.Color = c;
                if (BlenderSplash is not null) BlenderSplash.Color = c;
                if (BlenderJugSlush is not null) BlenderJugSlush.Color = c;
            }
            // Blending always follows a departure that saved the cup; without one the cup starts empty.
            if (GameData.SlushImage is { } saved && saved.Width == grey.Width && saved.Height == grey.Height)
            {
                takeUp = true;
                texture = saved;
                fillQuantity = GameData.SlushFillQuantity;
                fillQuantityTmp = fillQuantity;
                addColor = addColorOld = tmpCol = GameData.SlushLastUsedColor;
            }
        }
        if (!takeUp)
        {
            texture = new Texture(grey.Width, grey.Height, "slush");
            texture.FillRect(texture.Bounds, new Color(1, 1, 1, 0));
            texture.Apply();
        }
        if (SlushyImage is not null) SlushyImage.Texture = texture;

        pixelsAdd = new float[mask.Width * mask.Height];
        _maskAlpha = new byte[pixelsAdd.Length];
        for (var i = 0; i < pixelsAdd.Length; i++)
        {
            _maskAlpha[i] = mask.Pixels[i].A;
            pixelsAdd[i] = _maskAlpha[i] / 255f;
        }
        _grey = grey.GetPixels32();
        _greyWidth = grey.Width;

        fillStep = grey.Height / maxFillQuantity;
        maxFillQuantity = FillSteps - mask.Height / fillStep;

        CapturedCup.ShowOn(CupFront);
    }

    // A missing or broken picture must not stop the drink: plain stand-ins of sizes that work take its place.
    void EnsureUsablePictures()
    {
        if (SlushiFillBW is not { Height: >= FillSteps } grey)
        {
            Log.Warning("The cup's slush picture is missing or under 256 rows; the cup fills with plain slush");
            grey = new Texture(256, 512, "slush grey");
            grey.FillRect(grey.Bounds, new Color(0.15f, 0.15f, 0.15f, 1));
            SlushiFillBW = grey;
        }
        var step = grey.Height / FillSteps;
        if (AddSlushiAlpha is not { } mask || mask.Width > grey.Width || mask.Height < step || mask.Height >= grey.Height)
        {
            Log.Warning("The cup's slush layer mask is missing or does not fit the slush picture; the slush gets a flat top");
            mask = new Texture(grey.Width, step * 8, "slush layer");
            mask.FillRect(mask.Bounds, Color.White);
            AddSlushiAlpha = mask;
        }
    }

    protected override void Update()
    {
        if (!bAddSlushy) return;
        fillQuantityTmp += StepsPerSecond * Engine.Time.DeltaTime;
        if (fillQuantityTmp > fillQuantity && fillQuantity < maxFillQuantity)
        {
            fillQuantity++;
            AddSlushy();
            slushyFlavorSlider?.DecreaseSlushyInContainer();
        }
        if (fillQuantity == maxFillQuantity) CupIsFull();
    }

    void CupIsFull()
    {
        bAddSlushy = false;
        ShowStream(false);
        Camera.Main?.SceneObject.SendMessage("CupFull");
        GameData.SlushImage = SlushyImage?.Texture;
        GameData.SlushFillQuantity = maxFillQuantity;
        slushyFlavorSlider?.HandleUp();
        slushyFlavorSlider?.EnableMove(false);
        var sound = SoundManager.Instance;
        sound?.Stop_Sound(sound.FillCup);
    }

    public void StartFillingCup(int colorIndex)
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.FillCup);
        SetColor(colorIndex);
        bAddSlushy = true;
        ShowStream(true);
    }

    public void StopFillingCup()
    {
        var sound = SoundManager.Instance;
        sound?.Stop_Sound(sound.FillCup);
        bAddSlushy = false;
        ShowStream(false);
    }

    public void SetColor(int _color)
    {
        if ((uint)_color >= (uint)FlavorColors.Length)
        {
            Log.Warning($"FillCup: there is no colour for flavour {_color + 1}; the tint stays as it is");
            return;
        }
        var h = AddSlushiAlpha?.Height ?? 1;
        addColorOld = fillQuantity < 4 ? FlavorColors[_color] : Color.Lerp(addColorOld, addColor, (fillQuantity - colorChangePlace) / (float)h);
        addColor = FlavorColors[_color];
        colorChangePlace = fillQuantity;
    }

    /// <summary>Writes the block of the current fill step.</summary>
    public void AddSlushy()
    {
        if (texture is null || AddSlushiAlpha is not { } mask) return;
        var q = fillQuantity;
        int w = mask.Width, h = mask.Height, y0 = q * fillStep;
        tmpCol = addColor;
        if (q > 3) tmpCol = Color.Lerp(addColorOld, addColor, (q - colorChangePlace) / (float)h);
        // What the tint adds to a channel, for each alpha a mask pixel can have: the same sum as
        // grey + tint × alpha in floating point, rounded once, since the grey is whole bytes already.
        Span<short> addR = stackalloc short[256], addG = stackalloc short[256], addB = stackalloc short[256];
        for (var a = 0; a < 256; a++)
        {
            var alpha = a / 255f;
            addR[a] = Added(tmpCol.R, alpha);
            addG[a] = Added(tmpCol.G, alpha);
            addB[a] = Added(tmpCol.B, alpha);
        }
        var rows = Math.Min(h, texture.Height - y0);
        for (var row = 0; row < rows; row++)
        {
            var grey = _grey.AsSpan((y0 + row) * _greyWidth, w);
            var alpha = _maskAlpha.AsSpan(row * w, w);
            var target = texture.WriteRow(y0 + row)[..w];
            for (var x = 0; x < w; x++)
            {
                int a = alpha[x];
                var g = grey[x];
                int r = Math.Clamp(g.R + addR[a], 0, 255), gr = Math.Clamp(g.G + addG[a], 0, 255), b = Math.Clamp(g.B + addB[a], 0, 255);
                target[x] = a == 255
                    ? new Color32((byte)r, (byte)gr, (byte)b, 255)
                    : new Color32((byte)((r * a + 127) / 255), (byte)((gr * a + 127) / 255), (byte)((b * a + 127) / 255), (byte)a);
            }
        }
        if (rows > 0) texture.Apply(new RectInt(0, y0, w, rows));
        if (SlushyImage is not null) SlushyImage.Texture = texture;
        if (PourStream is { IsActiveAndEnabled: true }) ReachSurface();
    }

    static short Added(float tint, float alpha) => (short)Math.Clamp(MathF.Round(tint * alpha * 255f), -255f, 255f);

    /// <summary>Leaves the cup's slush, its height and its last tint in the game state (before fruit cutting).</summary>
    public void SaveSlushFillData()
    {
        GameData.SlushImage = SlushyImage?.Texture;
        GameData.SlushFillQuantity = fillQuantity;
        GameData.SlushLastUsedColor = tmpCol;
    }

    void ShowStream(bool pouring)
    {
        if (PourStream is null) return;
        if (pouring && slushyFlavorSlider?.SlushOf(slushyFlavorSlider.selectedFlavor) is { } slush)
        {
            PourStream.Color = slush.Color;
            foreach (var child in PourStream.SceneObject.Children)
                if (child.GetComponent<Image>() is { } splash) splash.Color = slush.Color;
        }
        PourStream.SceneObject.SetActive(pouring);
        if (pouring) ReachSurface();
    }

    // The stream falls from the spout to the slush's surface (the middle of the newest block), never through it.
    void ReachSurface()
    {
        if (PourStream is null || SlushyImage is null || texture is null || AddSlushiAlpha is null) return;
        var stream = PourStream.Transform;
        if (stream.Parent is not { } parent) return;
        var rect = SlushyImage.Transform.Rect;
        var surfaceRow = fillQuantity * fillStep + AddSlushiAlpha.Height / 2f;
        var surface = SlushyImage.Transform.TransformPoint(new System.Numerics.Vector2(0, rect.YMin + rect.Height * surfaceRow / texture.Height));
        var length = stream.AnchoredPosition.Y - parent.InverseTransformPoint(surface).Y;
        stream.SizeDelta = new System.Numerics.Vector2(stream.SizeDelta.X, MathF.Max(0f, length));
    }
}
