using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Hero;
using KV.Dev.HeroGallery;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hero;

/// <summary>The combo counter on the hero gallery's screen, where each attack the hero starts counts as a hit.</summary>
public sealed class ComboCounterTests
{
    [Fact]
    public void The_heros_hits_show_and_punch_the_count_which_fades_when_the_window_ends()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(HeroGalleryScene.Name, HeroGalleryScene.Build);
        host.Scenes.LoadScene(HeroGalleryScene.Name);
        var driver = host.FindObjectsOfType<HeroGalleryDriver>().Single();
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++) host.Step(1f / 60f);
        }

        Step(60);
        var counter = driver.Combo!;
        Assert.False(counter.Shown);
        Assert.False(counter.container!.ActiveSelf); // hidden until the hero's first hit

        counter.OnCombo(new EntityWorld().CreateEntity(), 7); // somebody else's combo
        Assert.False(counter.Shown);

        host.Input.SetKey(Key.J, true);
        Step(2);
        host.Input.SetKey(Key.J, false);
        Step(2);
        Assert.True(counter.Shown);
        Assert.True(counter.container.ActiveSelf);
        Assert.Equal("1", counter.label!.Text);
        Assert.Equal(2.5f, counter.fade!.Delay);
        // The hit celebrates with one of the five bursts.
        Assert.Equal(5, counter.Effects.Count);
        var burst = Assert.Single(counter.Effects, e => e.ActiveSelf);
        Assert.True(burst.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        Step(60 * 2);
        Assert.True(counter.container.ActiveSelf);
        Step(60 + 30);
        Assert.False(counter.container.ActiveSelf);
    }
}
