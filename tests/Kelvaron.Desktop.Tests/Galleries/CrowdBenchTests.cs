using System.Text.RegularExpressions;
using Kelvaron.Desktop.Galleries;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Galleries;

public class CrowdBenchTests
{
    [Fact]
    public void The_crowd_fights_with_the_fights_overhead_hud_each_and_reports_its_frames_every_120_and_on_exit()
    {
        var data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var log = Log.Capture();
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = data });
            SceneCatalog.RegisterAll(host.Scenes, true, Program.SceneAssemblies());
            int previous = CrowdBench.Crowd;
            CrowdBench.Crowd = 5;
            try { host.Scenes.LoadScene(CrowdBench.SceneName); }
            finally { CrowdBench.Crowd = previous; }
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
            Assert.All(lines, l => Assert.Matches(new Regex(@"^frame mean \d+\.\d ms p95 \d+\.\d ms, draw calls \d+, triangles \d+$"), l));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
