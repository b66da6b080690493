/*
 * Presses the layout keys in a developer-mode input gallery and checks where the dash button and
 * the slot holders end up, then checks that saving a layout leaves the first layout's text as it
 * was. Each test builds its own gallery fixture and takes the tool from the fixture's view. The
 * second test then starts a normal game, where the fight's input must come up without the tool.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Input;
using Kelvaron.Widgets;
using KV.Combat.Input;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The input layout tool beside the fight's controls, in the fight input gallery as a developer opens it.</summary>
[Collection(Driver.GameDriver.Collection)]
public sealed class InputLayoutToolTests
{
    [Fact]
    public void F8_applies_the_second_layout_to_every_holder_and_F7_brings_the_first_back()
    {
        using var f = new FightInputGalleryFixture(developer: true);
        var tool = f.View.GetComponent<SaveInputLayoutTool>()!;

        // Position and touch area must change together: y goes from -165 to -285 while the box
        // collider grows from 104 to 130.
        f.Game.Press(Key.F8);
        Assert.Equal(2, tool.Applied);
        Assert.Equal(new Vector3(370, -285, 0), f.View.dashButton!.Transform.LocalPosition);
        Assert.Equal(new Vector3(130, 130, 0), f.View.dashButton.GetComponent<UIBoxCollider>()!.Size);
        Assert.Equal(new Vector3(240, -165, 0), f.View.activeSlotHolders[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-20, -165, 0), f.View.activeSlotHolders[2].Transform.LocalPosition);
        Assert.Equal(new Vector3(110, -285, 0), f.View.universalSlotHolders[1].Transform.LocalPosition);

        f.Game.Press(Key.F7);
        Assert.Equal(1, tool.Applied);
        Assert.Equal(new Vector3(370, -165, 0), f.View.dashButton.Transform.LocalPosition);
        Assert.Equal(new Vector3(104, 104, 0), f.View.dashButton.GetComponent<UIBoxCollider>()!.Size);
    }

    [Fact]
    public void Saving_keeps_both_layouts_and_a_normal_run_has_no_tool()
    {
        // The block disposes the gallery before the normal game starts, so the two never run side
        // by side.
        using (var f = new FightInputGalleryFixture(developer: true))
        {
            var before = f.Game.Host.Resources.Load<TextAsset>(SaveInputLayoutTool.LayoutPaths[0])!.Text;
            f.View.GetComponent<SaveInputLayoutTool>()!.SaveLayout(1);
            Assert.Equal(before, f.Game.Host.Resources.Load<TextAsset>(SaveInputLayoutTool.LayoutPaths[0])!.Text);
        }
        using var normal = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        Assert.True(normal.Until(() => KV.Combat.Input.Input.Instance is not null, 600));
        Assert.Null(KV.Combat.Input.Input.Instance!.GetComponent<SaveInputLayoutTool>());
    }
}
