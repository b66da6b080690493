/*
 * Loads the shipped victory and defeat effect settings through the host's resources and compares
 * them with the expected values, so a change to either shipped file must be matched here.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Record;

namespace Kelvaron.Game.Tests.Combat.Record;

public sealed class FightEndEffectSettingsTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    /// <summary>
    /// The readers are registered before any test loads, since the resources need them to turn the
    /// files into these two settings types.
    /// </summary>
    public FightEndEffectSettingsTests() => FightEndEffectSettings.RegisterReaders(_test.Host.Resources);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_shipped_victory_and_defeat_settings_load_with_their_values()
    {
        var win = _test.Host.Resources.Load<KV.C.WL.W.EffectEditor>(KV.C.WL.W.EffectEditor.ResourcePath);
        var lose = _test.Host.Resources.Load<KV.C.WL.L.EffectEditor>(KV.C.WL.L.EffectEditor.ResourcePath);

        Assert.NotNull(win);
        Assert.Equal((0.4f, 1f, 0.75f, 0.5f, 3f), (win.slowMotionTimeScale, win.slowMotionSeconds, win.recoverSeconds, win.cameraEaseInSeconds, win.cameraZoom));
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), win.Offset);
        Assert.NotNull(lose);
        Assert.Equal((0.3f, 0.4f, 1f), (lose.slowMotionTimeScale, lose.slowMotionSeconds, lose.popupDelaySeconds));
    }
}
