using static Brrrista.Game.Tests.Preparation.BlendingSteps;

namespace Brrrista.Game.Tests.Preparation;

public class MixSlushTests
{
    [Fact]
    public void Both_dishes_pour_their_pieces_into_the_jar()
    {
        using var host = AtMixSlush();
        Pour(host, FruitDish);
        var jar = host.Object(Jar);
        Assert.True(jar.Children.Count >= 6, $"{jar.Children.Count} pieces in the jar");
        foreach (var p in jar.Children) Assert.InRange(p.Transform.Position.Y, -1.4f, 0.6f);
        Pour(host, IceDish);
        Assert.True(Scene(host).bIceIn && Scene(host).bFruitsIn);
        Assert.True(jar.Children.Count >= 12, $"{jar.Children.Count} pieces in the jar");
    }
}
