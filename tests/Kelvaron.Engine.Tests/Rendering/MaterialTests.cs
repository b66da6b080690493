/*
 * Checks how a Material works out its effective alpha and whether it counts as transparent. Colour
 * alpha, the "_Alpha" and "_Cutoff" floats, the shader name and the render queue all play a part.
 */
namespace Kelvaron.Engine.Tests.Rendering;

public class MaterialTests
{
    [Theory]
    [InlineData("Lit", 1f, -1f, 2000, false)]
    [InlineData("Lit", 0.5f, -1f, 2000, true)] // a fading character
    [InlineData("Lit", 1f, 0.3f, 2000, true)] // faded through "_Alpha"
    [InlineData("Unlit", 1f, 1f, 2000, false)]
    [InlineData("Additive", 1f, -1f, 2000, true)]
    [InlineData("Transparent", 1f, -1f, 2000, true)]
    [InlineData("Lit", 1f, -1f, 3000, true)]
    public void Faded_see_through_and_late_surfaces_draw_in_the_transparent_pass(string shader, float alpha, float fade, int queue, bool transparent)
    {
        var m = new Material(shader) { Color = new Color(1, 0.5f, 0.2f, alpha), RenderQueue = queue };
        // A negative fade leaves "_Alpha" unset, which must count as a factor of 1.
        if (fade >= 0) m.SetFloat("_Alpha", fade);
        Assert.Equal(transparent, m.IsTransparent);
        Assert.Equal(alpha * (fade >= 0 ? fade : 1f), m.EffectiveColor.A, 4);
    }

    // A dissolve with nothing to cut away fades the whole surface: 1 − "_Cutoff", on top of "_Alpha", kept within 0 to 1.
    [Theory]
    [InlineData(-1f, 0f, 0.8f)]
    [InlineData(-1f, 0.25f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.2f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-1f, 1.5f, 0f)]
    public void A_dissolving_surface_fades_as_its_cutoff_rises(float fade, float cutoff, float alpha)
    {
        var m = new Material("Additive") { Color = new Color(1, 1, 1, 0.8f) };
        if (fade >= 0) m.SetFloat("_Alpha", fade);
        // With 0.5 for both floats the result is 0.8 × 0.5 × (1 − 0.5) = 0.2. A cutoff of 1.5
        // would give a negative factor, so it is held at 0.
        m.SetFloat("_Cutoff", cutoff);
        Assert.Equal(alpha, m.EffectiveColor.A, 4);
    }
}
