using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Stickshot.Screens;
using EngineColor = Engine.Color;

/// <summary>
/// What a player sees when a level cannot be loaded (a damaged or edited content file): the file and line of the
/// first error and a button back to the home screen, instead of the last scene standing still. The full list of
/// errors is in the log.
/// </summary>
public sealed class LoadErrorScreen : Behaviour
{
    public Text? Message { get; private set; }
    public Button? BackButton { get; private set; }
    public int FailedBuildIndex { get; private set; } = -1;

    /// <summary>The located text of a load failure: every content error's file and line come first.</summary>
    public static string Describe(int buildIndex, Exception error)
    {
        if (error is ContentException content && content.Errors.Count > 0)
        {
            var first = content.Errors[0].ToString();
            return content.Errors.Count == 1 ? first : $"{first}\n(and {content.Errors.Count - 1} more error(s): see the log)";
        }
        return $"Scene {buildIndex}: {error.Message}";
    }

    /// <summary>Builds the screen over whatever is loaded; "Back home" replaces it all with the home screen.</summary>
    public static LoadErrorScreen Show(int buildIndex, Exception error)
    {
        var canvas = new SceneObject("LoadErrorScreen").AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var screen = canvas.SceneObject.AddComponent<LoadErrorScreen>();
        screen.FailedBuildIndex = buildIndex;

        var shade = Box("shade", canvas, Vector2.Zero, Vector2.Zero);
        shade.Stretch();
        var shadeImage = shade.SceneObject.AddComponent<Image>();
        shadeImage.Color = new EngineColor(0.08f, 0.09f, 0.11f, 0.96f); // blocks taps on the scene behind

        var title = Box("title", canvas, new Vector2(0.5f, 0.72f), new Vector2(1000, 60));
        Label(title, "This level could not be loaded", 40, new EngineColor(0.94f, 0.38f, 0.31f), bold: true);
        var message = Box("message", canvas, new Vector2(0.5f, 0.52f), new Vector2(1100, 180));
        screen.Message = Label(message, Describe(buildIndex, error), 22, new EngineColor(0.9f, 0.9f, 0.92f), bold: false);

        var back = Box("back", canvas, new Vector2(0.5f, 0.25f), new Vector2(300, 72));
        back.SceneObject.AddComponent<Image>().Color = new EngineColor(0.16f, 0.45f, 0.9f);
        screen.BackButton = back.SceneObject.AddComponent<Button>();
        var backLabel = Box("label", back, new Vector2(0.5f), Vector2.Zero);
        backLabel.Stretch();
        Label(backLabel, "BACK HOME", 30, EngineColor.White, bold: true);
        screen.BackButton.OnClick.AddListener(HomeScreen.ReturnHome);
        Log.Info("[LoadErrorScreen] Scene {0} could not be loaded; showing the error screen.", buildIndex);
        return screen;
    }

    static RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = o.AddComponent<RectTransform>();
        r.Place(anchor, new Vector2(0.5f), Vector2.Zero, size);
        return r;
    }

    static Text Label(RectTransform box, string value, float size, EngineColor color, bool bold)
    {
        var t = box.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }
}
