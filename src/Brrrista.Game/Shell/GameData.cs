using System.Numerics;
using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Shell;

/// <summary>
/// The drink being made, handed from scene to scene. Scenes replace one another completely, so what
/// one step gives a later step lives here for the whole run; it is never saved.
/// </summary>
public static class GameData
{
    /// <summary>Picture of the decorated cup, made when the cup decoration is done.</summary>
    public static Sprite? FinishedCupSprite;

    /// <summary>Picture of the decorated slush, made at the first press of "next" in the slush decoration.</summary>
    public static Texture? FinishedSlushSprite;

    /// <summary>True from the end of blending until the chosen flavour container has been filled.</summary>
    public static bool bFillFlavor;

    /// <summary>Chosen flavour, 1 … 10; −1 while none is chosen.</summary>
    public static int selectedFlavor = -1;

    /// <summary>Chosen ice mould, 0-based.</summary>
    public static int selectedMold;

    /// <summary>Colour of the chosen flavour's slush.</summary>
    public static Color selectedFlavorColor = DefaultFlavorColor;

    /// <summary>The slush poured into the cup so far, as a texture.</summary>
    public static Texture? SlushImage;

    public static int SlushFillQuantity;

    public static Color SlushLastUsedColor = Color.Clear;

    /// <summary>Size of the straw in the cup, canvas units.</summary>
    public static Vector2 strawImgSize = new(200, 1000);

    public static int strawImgIndex;

    /// <summary>Local position of the straw in the cup.</summary>
    public static Vector3 strawImgPos = Vector3.Zero;

    /// <summary>Level (0 … 99) of each of the ten flavour containers; replaced by the stored levels when the flavour scene starts.</summary>
    public static int[] FlavorsContainersList = new int[10];

    static Color DefaultFlavorColor => new(0f, 0.8f, 0f, 1f);

    /// <summary>Clears the finished drink; the straw and the container levels stay as they are.</summary>
    public static void ResetSlushImages()
    {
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

    /// <summary>Back to the values of a fresh start (a new run in the same process, as tests make).</summary>
    internal static void ResetForNewRun()
    {
        ResetSlushImages();
        SlushLastUsedColor = Color.Clear;
        strawImgSize = new Vector2(200, 1000);
        strawImgIndex = 0;
        strawImgPos = Vector3.Zero;
        FlavorsContainersList = new int[10];
    }
}
