/*
 * Takes a menu from scene file to working button: the test writes JSON into a temporary content
 * folder, loads it as a scene, checks the layout and the fields that were read, and taps the
 * button. The tap must reach ClickCounter through the listener wired in the file, so this covers
 * type lookup, references between objects, field conversion and input together.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The scene file names this type by its full name and its method as "Add", so renaming either
/// means changing the JSON too.
/// </summary>
public sealed class ClickCounter : Behaviour
{
    public int Count;
    public void Add(int n) => Count += n;
}

public class UiContentTests : IDisposable
{
    readonly ContentFolderFixture _content = new();
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The reverse of the order in which the fields are created: the host goes before the
        // content folder.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_menu_from_a_scene_file_lays_out_and_its_wired_button_calls_on_a_tap()
    {
        // References use component ids and may cross objects: the button under "ui" calls
        // "counter_c", which sits in a separate tree. The circle, the enum names and the hex
        // colour test conversions from plain JSON values.
        _content.Write("scenes/Menu.scene.json", """
            {
              "objects": [
                { "id": "counter", "components": [ { "id": "counter_c", "type": "Engine.Tests.UI.ClickCounter" } ] },
                { "id": "ui", "components": [
                    { "id": "ui_canvas", "type": "Engine.UI.Canvas", "fields": { "m_ReferenceResolution": [640, 360], "m_MatchWidthOrHeight": 1 } } ],
                  "children": [
                    { "id": "play", "components": [
                        { "id": "play_rect", "type": "Engine.UI.RectTransform", "fields": { "m_AnchorMin": [0.5, 0], "m_AnchorMax": [0.5, 0], "m_Pivot": [0.5, 0], "m_AnchoredPosition": [0, 20], "m_SizeDelta": [100, 40] } },
                        { "id": "play_image", "type": "Engine.UI.Image", "fields": {
                            "m_Color": "#2070E0FF", "m_Type": "Filled", "m_FillAmount": 0.5,
                            "m_Sprite": { "m_Path": "builtin:circle", "m_PixelSize": [64, 64] } } },
                        { "id": "play_button", "type": "Engine.UI.Button", "fields": {
                            "m_TargetGraphic": { "ref": "play_image" },
                            "m_OnClick": [ { "target": { "ref": "counter_c" }, "method": "Add", "int": 2 } ] } } ],
                      "children": [
                        { "id": "label", "components": [
                            { "id": "label_rect", "type": "Engine.UI.RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
                            { "id": "label_text", "type": "Engine.UI.Text", "fields": {
                                "m_Text": "<b>Play</b>", "m_FontSize": 30, "m_Alignment": "MiddleCenter",
                                "m_Font": { "m_RegularPath": "fonts/DejaVuSans.ttf", "m_BoldPath": "fonts/DejaVuSans-Bold.ttf" } } } ] } ] } ] }
              ]
            }
            """);
        // The scene must be written and listed in the build before the source is installed, and
        // the source installed before the scene can be loaded by its short name.
        _content.SetBuild("scenes/Menu.scene.json");
        ContentSceneSource.Install(_content.Root);
        SceneManager.LoadScene("Menu");
        _host.Step();

        // Matching the height of 360 on a 720-high screen doubles everything: 200 × 80, its bottom 40 above the screen's.
        var play = SceneObject.Find("play")!;
        // The scale is 720 / 360 = 2. The button hangs by its bottom middle from the screen's, so
        // x starts at 640 - 100 = 540 and y at 20 × 2 = 40.
        Assert.Equal(new Rect(540, 40, 200, 80), play.GetComponent<RectTransform>()!.ScreenRect);
        var image = play.GetComponent<Image>()!;
        Assert.Equal((UISprite.BuiltinCircle, ImageType.Filled, 0.5f), (image.Sprite!.Path, image.Type, image.FillAmount));
        var text = SceneObject.Find("label")!.GetComponent<Text>()!;
        Assert.Equal("fonts/DejaVuSans-Bold.ttf", text.Font.BoldPath);
        // Single also checks that the tags split off no extra runs.
        Assert.True(text.Layout.Runs.Single().Bold);

        // The centre of the button, 40 + 80 / 2 = 80 up, where the label covers it too; the click
        // must still get to the button.
        _host.Tap(new Vector2(640, 80));
        // One call with the argument 2. A listener called twice would give 4.
        Assert.Equal(2, SceneObject.Find("counter")!.GetComponent<ClickCounter>()!.Count);
    }
}
