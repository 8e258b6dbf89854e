using System.Collections.Immutable;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell;

/// <summary>
/// The drink being made, handed from scene to scene. Scenes replace one another completely, so what
/// one step gives a later step lives here for the whole run; it is never saved.
/// </summary>
public static class GameData
{
    /// <summary>Picture of the decorated cup, made when the cup decoration is done.</summary>
    public static Sprite? FinishedCupSprite { get => _finishedCupSprite.Value; set => _finishedCupSprite.Value = value; }
    static readonly RunStatic<Sprite?> _finishedCupSprite = new();

    /// <summary>Picture of the decorated slush, made at the first press of "next" in the slush decoration.</summary>
    public static Texture? FinishedSlushSprite { get => _finishedSlushSprite.Value; set => _finishedSlushSprite.Value = value; }
    static readonly RunStatic<Texture?> _finishedSlushSprite = new();

    /// <summary>True from the end of blending until the chosen flavour container has been filled.</summary>
    public static bool bFillFlavor { get => _bFillFlavor.Value; set => _bFillFlavor.Value = value; }
    static readonly RunStatic<bool> _bFillFlavor = new();

    /// <summary>Chosen flavour, 1 … 10; −1 while none is chosen.</summary>
    public static int selectedFlavor { get => _selectedFlavor.Value; set => _selectedFlavor.Value = value; }
    static readonly RunStatic<int> _selectedFlavor = new(-1);

    /// <summary>Chosen ice mould, 0-based.</summary>
    public static int selectedMold { get => _selectedMold.Value; set => _selectedMold.Value = value; }
    static readonly RunStatic<int> _selectedMold = new();

    /// <summary>Colour of the chosen flavour's slush.</summary>
    public static Color selectedFlavorColor { get => _selectedFlavorColor.Value; set => _selectedFlavorColor.Value = value; }
    static readonly RunStatic<Color> _selectedFlavorColor = new(DefaultFlavorColor);

    /// <summary>The slush poured into the cup so far, as a texture.</summary>
    public static Texture? SlushImage { get => _slushImage.Value; set => _slushImage.Value = value; }
    static readonly RunStatic<Texture?> _slushImage = new();

    public static int SlushFillQuantity { get => _slushFillQuantity.Value; set => _slushFillQuantity.Value = value; }
    static readonly RunStatic<int> _slushFillQuantity = new();

    public static Color SlushLastUsedColor { get => _slushLastUsedColor.Value; set => _slushLastUsedColor.Value = value; }
    static readonly RunStatic<Color> _slushLastUsedColor = new(Color.Clear);

    /// <summary>Size of the straw in the cup, canvas units.</summary>
    public static Vector2 strawImgSize { get => _strawImgSize.Value; set => _strawImgSize.Value = value; }
    static readonly RunStatic<Vector2> _strawImgSize = new(new Vector2(200, 1000));

    public static int strawImgIndex { get => _strawImgIndex.Value; set => _strawImgIndex.Value = value; }
    static readonly RunStatic<int> _strawImgIndex = new();

    /// <summary>Local position of the straw in the cup.</summary>
    public static Vector3 strawImgPos { get => _strawImgPos.Value; set => _strawImgPos.Value = value; }
    static readonly RunStatic<Vector3> _strawImgPos = new(Vector3.Zero);

    /// <summary>Level (0 … 99) of each of the ten flavour containers; replaced by the stored levels when the flavour scene starts.</summary>
    public static int[] FlavorsContainersList { get => _flavorsContainersList.Value; set => _flavorsContainersList.Value = value; }
    static readonly RunStatic<int[]> _flavorsContainersList = new(() => new int[10]);

    /// <summary>The ten flavours by name, index = flavour − 1; each one's fruit is the picture "art/fruits/" + name.</summary>
    public static readonly ImmutableArray<string> FlavorNames = ["strawberry", "orange", "lemon", "blueberry", "watermelon", "grape", "kiwi", "peach", "banana", "coconut"];

    static Color DefaultFlavorColor => new(0f, 0.8f, 0f, 1f);

    /// <summary>
    /// Loads the container levels from the settings store ("Data2"); none stored means ten empty
    /// containers. A damaged value gives sane levels and one log line; the next store writes it right.
    /// </summary>
    public static void GetFlavorsContainersList()
    {
        var settings = Engine.Current?.Settings;
        if (settings is null || !settings.HasKey(SettingsKeys.ContainerLevels))
        {
            FlavorsContainersList = new int[ContainerLevels.Count];
            return;
        }
        var text = settings.GetString(SettingsKeys.ContainerLevels);
        FlavorsContainersList = ContainerLevels.Parse(text, out var problem);
        if (problem is not null)
            Log.Warning($"The stored container levels \"{ContainerLevels.Shorten(text, 60)}\" are damaged ({problem}); playing on with {ContainerLevels.Format(FlavorsContainersList)}");
    }

    /// <summary>Stores the container levels ("Data2") and writes the settings file.</summary>
    public static void SetFlavorsContainersList()
    {
        var settings = Engine.Current?.Settings;
        if (settings is null) return;
        settings.SetString(SettingsKeys.ContainerLevels, ContainerLevels.Format(FlavorsContainersList));
        settings.Save();
    }

    // The drink's own pictures, not art that others show too.
    static void Release(Texture? picture)
    {
        if (picture is { IsShared: false }) picture.Release();
    }

    /// <summary>Clears the finished drink (its pictures' GPU copies are freed); the straw and the container levels stay as they are.</summary>
    public static void ResetSlushImages()
    {
        Release(SlushImage);
        Release(FinishedCupSprite?.Texture);
        Release(FinishedSlushSprite);
        SlushFillQuantity = 0;
        SlushImage = null;
        FinishedCupSprite = null;
        FinishedSlushSprite = null;
        bFillFlavor = false;
        selectedFlavor = -1;
        selectedMold = 0;
        selectedFlavorColor = DefaultFlavorColor;
        SlushLastUsedColor = Color.White;
    }
}
