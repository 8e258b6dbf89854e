/*
 * Fills the static GameData with values, calls ResetSlushImages and checks which ones go back to
 * their defaults and which stay. GameData outlives a host, so what the reset keeps is carried on
 * into the next drink.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests.Shell;

public class GameDataTests
{
    [Fact]
    public void Reset_clears_the_finished_drink_and_keeps_the_straw_and_containers()
    {
        using var host = new HeadlessHost(GameBase.FindAssetsRoot());
        // The values set here differ from the expected defaults, such as 4 against -1 or 77
        // against 0, so a field the reset forgot would show.
        GameData.selectedFlavor = 4;
        GameData.bFillFlavor = true;
        GameData.SlushFillQuantity = 77;
        GameData.selectedMold = 2;
        GameData.SlushImage = new Texture(4, 4);
        GameData.selectedFlavorColor = Color.Red;
        GameData.strawImgIndex = 3;
        GameData.strawImgPos = new Vector3(1, 2, 3);
        GameData.strawImgSize = new Vector2(150, 900);
        GameData.FlavorsContainersList[3] = 99;

        GameData.ResetSlushImages();

        Assert.Equal(-1, GameData.selectedFlavor);
        Assert.False(GameData.bFillFlavor);
        Assert.Equal(0, GameData.SlushFillQuantity);
        Assert.Equal(0, GameData.selectedMold);
        Assert.Null(GameData.SlushImage);
        Assert.Null(GameData.FinishedCupSprite);
        Assert.Null(GameData.FinishedSlushSprite);
        Assert.Equal(new Color(0, 0.8f, 0, 1), GameData.selectedFlavorColor);
        Assert.Equal(Color.White, GameData.SlushLastUsedColor);
        // From here on the values must be the ones set above: the reset leaves the straw and the
        // containers alone.
        Assert.Equal(3, GameData.strawImgIndex);
        Assert.Equal(new Vector3(1, 2, 3), GameData.strawImgPos);
        Assert.Equal(new Vector2(150, 900), GameData.strawImgSize);
        Assert.Equal(99, GameData.FlavorsContainersList[3]);
    }
}
