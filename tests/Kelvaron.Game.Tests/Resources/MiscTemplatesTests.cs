/*
 * Checks that the shared UI widget paths build objects with something to draw, and that the
 * resources bar, its icons and the black mask give callers what they rely on. A test that builds
 * objects opens a ResourceHost first, because that installs the templates AssetLoader looks up by
 * path. The icon test paints pixels directly and needs no host.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Effects;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class MiscTemplatesTests
{
    public static TheoryData<string, Type> Templates => new()
    {
        { UiPaths.ExpanseInventoryPopup, typeof(ExpanseInventoryPopup) },
        { UiPaths.CurrencyModifierContainer, typeof(CurrencyModifier) },
        { UiPaths.ButtonWithPrice, typeof(ButtonPrice) },
        { UiPaths.UserResourcesView, typeof(ResourcesView) },
        { UiPaths.BlackMaskPopup, typeof(MaskPopup) },
        { UiPaths.ItemTooltipPopup, typeof(TextTooltip) },
        { UiPaths.EquipmentInfoPopup, typeof(EquipmentInfoPopup) },
        { UiPaths.SkillShardInfoPopup, typeof(SkillShardInfoPopup) },
        { UiPaths.ParticleRunAroundFx, typeof(ParticleRunAroundController) },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_shared_widget_path_builds_its_component_with_something_to_see(string path, Type component)
    {
        using var r = new ResourceHost();
        var template = AssetLoader.GetTemplate(path);
        Assert.NotNull(template);
        var parent = new GameObject("parent");
        var copy = AssetLoader.Instantiate(parent, template, keepTemplateScale: true);
        // Only the root object's own components are searched, so a component sitting on a child
        // fails here; a subclass of the listed type passes.
        Assert.NotNull(copy.Components.FirstOrDefault(component.IsInstanceOfType));
        Assert.NotEmpty(copy.GetComponentsInChildren<UIWidget>(true));
    }

    [Fact]
    public void The_resources_bar_comes_through_its_loader_and_shows_the_amounts()
    {
        using var r = new ResourceHost();
        var bar = AssetLoader.AddResourcesView<ResourcesView>(new GameObject("screen"))!;
        bar.Show(12500, 30);
        Assert.Equal(("12,500", "30"), (bar.TextOf(ResourceType.Gold), bar.TextOf(ResourceType.Diamond)));
    }

    [Fact]
    public void Every_resource_of_the_bar_has_an_icon_of_its_own()
    {
        // Icons are compared by their painted pixels, so two differently named sprites that draw
        // the same picture count as a duplicate.
        var looks = ResourcesView.EntryOrder.Select(t => Convert.ToHexString(IconPainter.Paint(ButtonPrice.IconOf(t), 48).Pixels)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.NotEqual(SpriteStyle.Describe("icon_gold").Shape, SpriteStyle.Describe(ButtonPrice.IconOf(ResourceType.VideoCoin)).Shape);
    }

    [Fact]
    public void The_black_mask_fades_then_runs_its_callback_and_hides_when_asked()
    {
        using var r = new ResourceHost();
        var mask = AssetLoader.InstantiateFromPath(new GameObject("screen"), UiPaths.BlackMaskPopup, false).GetComponent<MaskPopup>()!;
        bool done = false;
        mask.Fade(0.25f, 0f, 1f, hideWhenDone: true, () => done = true);
        Assert.Equal(0f, mask.mask!.Alpha);
        // Thirty steps of 1/60 s make half a second, twice the 0.25 s fade, so the callback and
        // the hiding are due before the checks.
        r.Step(30);
        Assert.True(done);
        Assert.Equal(1f, mask.mask.Alpha, 3);
        Assert.False(mask.GameObject.ActiveSelf);
        Assert.False(mask.TrackInStack());
    }
}
