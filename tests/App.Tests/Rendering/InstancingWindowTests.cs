using System.Text.RegularExpressions;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Rendering;

/// <summary>
/// Instanced draws must draw what separate draws do: the same crowd (repeated meshes, stand-ins far away, members in
/// and out of the light's box, stretched ones, more than the instance buffer first holds) drawn both ways by the game's
/// renderer, pixel against pixel. The two ways reach clip space by different sums, so a few edge pixels may round the
/// other way; a wrong matrix, normal or shadow lookup changes whole surfaces.
/// </summary>
// Its windows open on the virtual screen the pointer tests click on: one window test at a time.
[Collection(Stickshot.App.Tests.Game.GameWindowCollection.Name)]
public class InstancingWindowTests
{
    readonly ITestOutputHelper _out;
    public InstancingWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_crowd_drawn_instanced_looks_as_it_does_drawn_mesh_by_mesh()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        var dir = Path.Combine(Path.GetTempPath(), $"stickshot-instancing-{Environment.ProcessId}");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        try
        {
            var output = AppProcess.Run($"instancing-check --out \"{dir}\"", TimeSpan.FromMinutes(2), "the instancing check did not finish within two minutes");
            var m = Regex.Match(output, @"instancing-check instanced_draws=(\d+) separate_draws=(\d+)");
            Assert.True(m.Success, $"no result line in:\n{output}");
            int instanced = int.Parse(m.Groups[1].Value), separate = int.Parse(m.Groups[2].Value);
            _out.WriteLine($"draws: {instanced} instanced, {separate} separate");
            // 1,200 members of three meshes (and a stand-in) in four looks, each split at most by the shadow lookup.
            Assert.True(separate > 1000 && instanced <= 40, $"{instanced} instanced draws against {separate} separate ones");

            var reference = Screenshot.Load(Path.Combine(dir, "separate.png"));
            foreach (var name in new[] { "instanced.png", "instanced-again.png" })
            {
                var picture = Screenshot.Load(Path.Combine(dir, name));
                Assert.Equal((reference.Width, reference.Height), (picture.Width, picture.Height));
                var (differing, worst) = picture.Difference(reference, threshold: 24);
                double share = (double)differing / (reference.Width * reference.Height);
                _out.WriteLine($"{name}: {differing} pixels differ by more than 24 levels ({share:P3}), worst {worst}");
                Assert.True(share < 0.002, $"{name}: {differing} pixels ({share:P2}) differ from the separate draws");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
