/*
 * Validates small content folders in which a SceneReference asset points outside the build list,
 * and expects one error that gives file, line and field. Each case writes the scenes and assets to
 * a temporary folder and runs ContentValidator on its root.
 */
using Engine.Content;
using Engine.Hosting;
using Framework.Tests.Content;

namespace Framework.Tests.SceneLoading;

public class SceneReferenceContentTests : IDisposable
{
    readonly TempContent _content = new();
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    const string Empty = """{ "objects": [] }""";

    static string Reference(int buildIndex) => $$"""
        {
          "type": "Norv.Framework.SceneLoading.SceneReference",
          "fields": {
            "m_LoadMode": "Asynchronous",
            "m_BuildIndex": {{buildIndex}}
          }
        }
        """;

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_reference_to_a_scene_outside_the_build_is_an_error_at_its_build_index(int buildIndex)
    {
        // Two scenes make 0 and 1 valid, so 2 and -1 lie just outside. A.asset.json with index 0
        // must pass, which Assert.Single confirms.
        _content.Build("scenes/A.scene.json", "scenes/B.scene.json")
            .Write("scenes/A.scene.json", Empty).Write("scenes/B.scene.json", Empty)
            .Write("Resources/Scenes/A.asset.json", Reference(0))
            .Write("Resources/Scenes/Gone.asset.json", Reference(buildIndex));
        var report = ContentValidator.Validate(_content.Root);
        var error = Assert.Single(report.Errors);
        Assert.Equal(("Resources/Scenes/Gone.asset.json", 5, "m_BuildIndex"), (error.File, error.Line, error.Field));
        Assert.Contains($"build index {buildIndex} is not a scene of the build list", error.Message);
    }
}
