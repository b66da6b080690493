/*
 * Runs the crowd bench scene headlessly through an `EngineHost` and checks its fighters, their
 * overhead HUDs and the frame statistics it logs. Each test registers the scenes, sets the static
 * `CrowdBench.Crowd` just for the load, then advances the host in steps of 1/60 s and inspects
 * scene objects or captured log lines. Two tests share `OnBench` for this set-up; the depth test
 * does the same steps inline. Log capture starts before the host exists, and `Quit` has to precede
 * the log counts because the last report is written on exit.
 */
using System.Text.RegularExpressions;
using Kelvaron.Desktop.Galleries;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Galleries;

public class CrowdBenchTests
{
    [Fact]
    public void The_crowd_fights_with_the_fights_overhead_hud_each_and_reports_its_frames_every_120_and_on_exit()
    {
        using var log = Log.Capture();
        OnBench(5, host =>
        {
            // 130 steps close one window of 120 and leave 10 frames over, which only the exit
            // reports; hence the two lines expected below.
            for (int i = 0; i < 130; i++) host.Step(1f / 60f);
            host.Quit();

            Assert.Equal(5, host.FindObjectsOfType<SkinnedMeshRenderer>().Count());
            var huds = host.FindObjectsOfType<KV.Combat.Hud.HUDLayout>(includeInactive: true);
            Assert.Equal(5, huds.Count);
            Assert.All(huds, h => Assert.NotNull(h.hpBar));
            Assert.Contains(huds, h => h.isVisible && h.normalView!.Live.Count + h.criticalView!.Live.Count > 0);
            Assert.Equal(5, host.FindObjectsOfType<CapsuleCollider>().Count());
            var lines = log.Messages.Where(m => m.StartsWith("frame mean", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lines.Count); // frame 120 and the exit
            // The pattern is anchored at both ends and demands a point as decimal separator, so a
            // number formatted with a comma fails here.
            Assert.All(lines, l => Assert.Matches(new Regex(@"^frame mean \d+\.\d ms p95 \d+\.\d ms, draw calls \d+, triangles \d+$"), l));
        });
    }

    [Fact]
    public void Over_a_crowd_seen_from_far_the_rows_behind_the_front_fade_with_their_depth_and_draw_under_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = data });
            SceneCatalog.RegisterAll(host.Scenes, true, Program.SceneAssemblies());
            int previous = CrowdBench.Crowd;
            CrowdBench.Crowd = 60; // five rows, seen from past the fight cameras' distance
            try { host.Scenes.LoadScene(CrowdBench.SceneName); }
            finally { CrowdBench.Crowd = previous; }
            for (int i = 0; i < 10; i++) host.Step(1f / 60f);

            var follows = host.FindObjectsOfType<KV.Combat.Hud.HUDLayout>(includeInactive: true)
                .Select(h => h.GetComponent<KV.Combat.Hud.Follow>()!)
                .Where(f => f.target is not null)
                .ToList();
            Assert.Equal(60, follows.Count);
            // Rows are recovered from world depth: Z divided by the 2.2 spacing and rounded, so a
            // Z of 4.4 or 4.9 both give key 2. Ascending keys put the front row at index 0.
            var byRow = follows.GroupBy(f => MathF.Round(f.target!.Position.Z / 2.2f)).OrderBy(g => g.Key)
                .Select(g => g.Select(f => f.fadeWidget!.Alpha).ToList()).ToList();
            Assert.Equal(5, byRow.Count);
            Assert.All(byRow[0], a => Assert.Equal(1f, a, 3));
            // The brightest HUD of a row must be fainter than the faintest of the row before, so
            // alphas may vary within a row but two rows may not overlap or tie.
            for (int row = 1; row < byRow.Count; row++) Assert.True(byRow[row].Max() < byRow[row - 1].Min(), $"row {row} is not fainter than the row before it");
            Assert.All(byRow[^1], a => Assert.Equal(0.3f, a, 3));

            // Each HUD draws as one stack at its character's depth: a row's bars and numbers lie over the rows behind.
            var camera = Camera.Main!;
            Assert.All(follows, f =>
            {
                // Z of the viewport point is the distance from the camera, taken at the HUD's
                // anchor (target plus offset) rather than at the character's feet.
                float depth = camera.WorldToViewportPoint(f.target!.Position + f.worldOffset).Z;
                Assert.InRange(f.fadeWidget!.StackDistance, depth - KV.Combat.Hud.Follow.StackBand, depth + 0.001f);
            });
            var distances = follows.GroupBy(f => MathF.Round(f.target!.Position.Z / 2.2f)).OrderBy(g => g.Key)
                .Select(g => g.Select(f => f.fadeWidget!.StackDistance).ToList()).ToList();
            for (int row = 1; row < distances.Count; row++) Assert.True(distances[row].Min() > distances[row - 1].Max(), $"row {row} does not stack behind the row before it");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A fight's load waits for the start-up's code warmer, and so does the bench's timing: while the warmer runs no
    /// frame is timed, and the first window counts 120 frames from the one after it ended.
    /// </summary>
    [Fact]
    public void The_frames_are_timed_only_once_the_start_ups_code_warmer_is_done()
    {
        using var log = Log.Capture();
        bool warming = true;
        OnBench(2, host =>
        {
            // Nullable so that the later comparison with 0 fails if the sampling branch was never
            // reached.
            int? meanBeforeWarm = null;
            for (int i = 0; i < 300; i++)
            {
                if (i == 150)
                {
                    // Sampled before step 150 runs, when 150 frames have passed: enough to have
                    // closed a window of 120 had they been timed.
                    meanBeforeWarm = log.Messages.Count(m => m.StartsWith("frame mean", StringComparison.Ordinal));
                    warming = false;
                }
                host.Step(1f / 60f);
            }
            host.Quit();

            Assert.Equal(0, meanBeforeWarm);
            var started = Assert.Single(log.Messages, m => m.StartsWith("CrowdBench: the frames are timed from frame", StringComparison.Ordinal));
            int from = int.Parse(Regex.Match(started, @"frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The range leaves up to two frames for the bench to notice that warming has ended.
            Assert.InRange(from, 150, 152);
            // 150 timed frames: one window of 120 and the exit's line.
            Assert.Equal(2, log.Messages.Count(m => m.StartsWith("frame mean", StringComparison.Ordinal)));
        }, before: host => host.WarmingUp = () => warming);
    }

    /// <summary>
    /// Plays <paramref name="play"/> on a host of its own data folder whose scene is the bench with
    /// <paramref name="crowd"/> fighters; <paramref name="before"/> runs before the bench is built.
    /// </summary>
    private static void OnBench(int crowd, Action<EngineHost> play, Action<EngineHost>? before = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = data });
            SceneCatalog.RegisterAll(host.Scenes, true, Program.SceneAssemblies());
            before?.Invoke(host);
            int previous = CrowdBench.Crowd;
            CrowdBench.Crowd = crowd;
            // The crowd size is restored as soon as the load returns, even if it throws, so the
            // static does not leak into another test.
            try { host.Scenes.LoadScene(CrowdBench.SceneName); }
            finally { CrowdBench.Crowd = previous; }
            play(host);
        }
        finally
        {
            // The host is disposed on leaving the try block, before this delete. An `IOException`
            // here is swallowed so that leftover files don't decide the test's result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
