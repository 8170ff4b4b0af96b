/*
 * Checks the hitch guide's wording: tenths of a metre become metres with a decimal comma, and the
 * angle's sign picks right (positive) or left (negative).
 */
using Game.World;

namespace Game.Tests.World;

public class HitchGuideTests
{
    [Theory]
    [InlineData(14, 0, "Engate: 1,4 m · em linha")]
    [InlineData(23, 12, "Engate: 2,3 m · 12° à direita")]
    [InlineData(5, -7, "Engate: 0,5 m · 7° à esquerda")]
    [InlineData(100, -45, "Engate: 10,0 m · 45° à esquerda")]
    public void The_guide_says_how_far_and_to_which_side_in_Brazilian_numbers(int decimetres, int degrees, string shown) =>
        Assert.Equal(shown, HitchGuide.Wording(decimetres, degrees));
}
