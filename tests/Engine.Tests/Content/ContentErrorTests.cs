/*
 * Feeds deliberately broken content to ContentValidator and compares its report with the file,
 * line, object path, field and message expected. The theory fills one scene text with a row's
 * values, so a row holds one mistake and must yield exactly one error. The fact spreads mistakes
 * over three files, checks the order of the report, then tries to load the broken scene. The
 * content folder has to be filled and given its build list before it is validated or loaded.
 */
using Engine.Content;
using Engine.Scenes;

namespace Engine.Tests.Content;

public class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so a row starts with a fresh folder and cannot
    /// see files written by another.
    /// </summary>
    readonly ContentFolderFixture _content = new();

    public void Dispose() => _content.Dispose();

    // Line 1 is a comment, so line numbers below also prove that comments are counted.
    const string Scene = """
        // a scene with one mistake
        {
          "objects": [
            {
              "id": "hero",
              "name": "Hero",
              "components": [
                { "id": "hero_probe", "type": "TYPE", "fields": {
                  FIELD
                } },
              ],
              "children": [ CHILD ],
            },
          ],
        }
        """;

    /// <summary>
    /// The full type name goes into the file, while the expected field names and messages use the
    /// short name ContentProbe.
    /// </summary>
    const string Probe = "Engine.Tests.Content.ContentProbe";
    /// <summary>
    /// A valid child for rows whose mistake is elsewhere. It has no components, which is what makes
    /// the "reference of the wrong kind" row fail.
    /// </summary>
    const string Hand = """{ "id": "hand", "name": "Hand" }""";

    public static TheoryData<string, string, string, string, int, string, string, string> Cases => new()
    {
        // case, type, field line, child, expected line, object path, field, message
        { "unknown type", "Nope.Missing", "", Hand, 8, "Hero", "type", "unknown type 'Nope.Missing'" },
        { "unknown field", Probe, "\"m_Nope\": 1", Hand, 9, "Hero", "ContentProbe.m_Nope", "ContentProbe has no editor-set field 'm_Nope'" },
        { "wrong value kind", Probe, "\"m_Count\": \"three\"", Hand, 9, "Hero", "ContentProbe.m_Count", "expected a whole number, found \"three\"" },
        { "enum name", Probe, "\"m_Mood\": \"Happy\"", Hand, 9, "Hero", "ContentProbe.m_Mood", "'Happy' is not a ProbeMood" },
        { "record field", Probe, "\"m_Range\": { \"min\": 1, \"mid\": 2 }", Hand, 9, "Hero", "ContentProbe.m_Range", "ProbeRange has no stored field 'mid'" },
        { "dangling reference", Probe, "\"m_Other\": { \"ref\": \"ghost\" }", Hand, 9, "Hero", "ContentProbe.m_Other", "no object or component in this file has the id 'ghost'" },
        { "dangling asset", Probe, "\"m_Data\": { \"asset\": \"DataAssets/Missing\" }", Hand, 9, "Hero", "ContentProbe.m_Data", "no asset or template 'DataAssets/Missing'" },
        { "reference of the wrong kind", Probe, "\"m_Partner\": { \"ref\": \"hand\" }", Hand, 9, "Hero", "ContentProbe.m_Partner", "'hand' has no ContentProbe component" },
        { "callback method missing", Probe, "\"m_OnReached\": [ { \"target\": { \"ref\": \"hero_probe\" }, \"method\": \"Fly\", \"int\": 2 } ]", Hand, 9, "Hero", "ContentProbe.m_OnReached", "ContentProbe has no public method 'Fly' taking an int argument" },
        { "unknown object member", Probe, "", """{ "id": "hand", "name": "Hand", "postion": [0, 1, 0] }""", 12, "Hero/Hand", "postion", "unknown member 'postion'" },
        { "dangling template", Probe, "", """{ "id": "hand", "template": "Blueprints/Nope" }""", 12, "Hero/hand", "template", "no asset or template 'Blueprints/Nope'" },
        { "unknown override target", Probe, "", """{ "id": "hand", "template": "Blueprints/Hand", "overrides": { "thumb": { "name": "T" } } }""", 12, "Hero/Hand", "overrides", "the template has no object or component with id 'thumb'" },
        { "child field", Probe, "", """{ "id": "hand", "name": "Hand", "scale": [1, 2] }""", 12, "Hero/Hand", "scale", "expected [x, y, z], found a list" },
        { "unknown layer name", Probe, "", """{ "id": "hand", "name": "Hand", "layer": "Nowhere" }""", 12, "Hero/Hand", "layer", "no layer is named 'Nowhere'" },
        { "duplicate id", Probe, "", """{ "id": "hero", "name": "Hand" }""", 12, "Hero/Hand", "id", "the id 'hero' is given twice" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mistake_gives_one_error_naming_file_line_object_and_field(string name, string type, string field, string child, int line, string path, string fieldName, string message)
    {
        // The override row needs a template that loads, so that the unknown target "thumb" is its
        // one mistake.
        _content.Write("Resources/Blueprints/Hand.template.json", """{ "root": { "id": "hand_root", "name": "Hand" } }""");
        _content.Write("scenes/Broken.scene.json", Scene.Replace("TYPE", type).Replace("FIELD", field).Replace("CHILD", child));
        _content.SetBuild("scenes/Broken.scene.json");

        var report = ContentValidator.Validate(_content.Root);

        // Single also rules out follow-on errors, such as a second one caused by the first.
        var error = Assert.Single(report.Errors);
        Assert.Equal(("scenes/Broken.scene.json", line, path, fieldName), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{name}: {error}");
    }

    [Fact]
    public void Validator_lists_every_error_of_every_file_and_loading_throws_before_unloading()
    {
        _content.Write("scenes/A.scene.json", """
            { "objects": [
              { "id": "a", "components": [ { "id": "a_probe", "type": "ContentProbe", "fields": { "m_Speed": true, "m_Loud": 1 } } ] },
            ] }
            """);
        _content.Write("Resources/DataAssets/Bad.asset.json", """
            { "type": "ProbeAsset", "fields": { "m_Value": 1.5 } }
            """);
        // The object is never closed, so parsing fails and the report has no object or field to
        // name. Nothing refers to this file; the validator still has to find it in the folder.
        _content.Write("Resources/stray.json", "{ \"a\": 1 ");
        _content.SetBuild("scenes/A.scene.json");

        var report = ContentValidator.Validate(_content.Root);

        // The order is part of the check: the Resources files come before the scene, and errors
        // within a file follow its text.
        var expected = new[]
        {
            "Resources/DataAssets/Bad.asset.json:1: Bad: ProbeAsset.m_Value: expected a whole number, found 1.5",
            "Resources/stray.json:1: not valid JSON",
            "scenes/A.scene.json:2: a: ContentProbe.m_Speed: expected a number, found true",
            "scenes/A.scene.json:2: a: ContentProbe.m_Loud: expected true or false, found 1",
        };
        Assert.Equal(expected.Length, report.Errors.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], report.Errors[i].ToString());

        // Validation above ran without a host; SceneObject and SceneManager are used from here on,
        // so one is started now.
        using var host = new Engine.Hosting.HeadlessHost();
        var keep = new SceneObject("Survivor");
        ContentSceneSource.Install(_content.Root);
        var thrown = Assert.Throws<ContentException>(() => SceneManager.LoadScene(0));
        // Two of the four errors: the scene refers to neither Bad nor stray.json, so their
        // mistakes do not count against loading it.
        Assert.Equal(2, thrown.Errors.Count);
        Assert.True(keep.IsAlive); // the current scene was not unloaded for a scene that cannot load
    }
}
