/*
 * Checks the kill texts and the first-time hint by reading the Text components they leave on a
 * canvas. The constructor builds the camera and the canvas in the headless runtime, which moves on
 * 0.02 s per frame. Each test hangs one component under that canvas with Under, steps a frame so
 * that it can start, and only then calls it and lets time run.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Gameplay;

namespace Game.Tests.Feel;

/// <summary>The kill texts and the first-time hint on a real canvas, with a camera looking along +Z.</summary>
public class FeedbackTests : GameFixture
{
    readonly SceneObject _canvas;

    public FeedbackTests() : base(0.02f)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 1.7f, 0f);
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The component is added last, so the stretched rect and the canvas above it are already there
    /// when it starts.
    /// </summary>
    T Under<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_canvas.Transform, false);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<T>();
    }

    [Fact]
    public void Kills_rise_as_score_texts_a_head_shot_says_so_and_quick_kills_count_a_combo()
    {
        var feedback = Under<KillFeedback>("Kill Feedback");
        Host.Step();

        feedback.OnKill(new Vector3(0f, 2f, 6f), 15, headshot: false);
        Assert.Equal(["+15"], feedback.Showing());
        var text = _canvas.GetComponentsInChildren<Text>().Single(t => t.Value == "+15");
        var start = text.RectTransform.ScreenRect.Center;
        // Near the zombie's screen point, and rising from there.
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(0f, 2f, 6f));
        Assert.True(Vector2.Distance(start, new Vector2(expected.X, expected.Y)) < 4f, $"text at {start}, zombie at {expected}");
        Host.RunSeconds(0.4f);
        Assert.True(text.RectTransform.ScreenRect.Center.Y > start.Y + 20f);

        // This kill comes 0.4 s after the first, which has to lie inside ComboWindow for the count
        // to reach 2.
        feedback.OnKill(new Vector3(1f, 2f, 6f), 30, headshot: true);
        Assert.Equal(2, feedback.Combo);
        Assert.Contains(KillFeedback.HeadshotText, feedback.Showing());
        Assert.Contains("COMBO x2", feedback.Showing());

        // Waiting 0.2 s past the window must clear the texts and also end the combo, so the next
        // kill counts from 1 again.
        Host.RunSeconds(KillFeedback.ComboWindow + 0.2f);
        Assert.Empty(feedback.Showing());
        feedback.OnKill(new Vector3(0f, 2f, 6f), 15, headshot: false);
        Assert.Equal(1, feedback.Combo);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void The_first_time_hint_shows_once_for_a_player_and_then_never_again()
    {
        var hint = Under<FirstTimeHint>("Hint");
        Host.Step();
        Assert.False(hint.SceneObject.ActiveSelf);

        hint.ShowOnce();
        Assert.True(hint.SceneObject.ActiveSelf && hint.IsShowing);
        Assert.Contains("meter", _canvas.GetComponentsInChildren<Text>(true).Single().Value);
        // The key is stored while the hint is still up, not when it goes away.
        Assert.Equal(1, Preferences.GetInt(FirstTimeHint.ShownKey));
        Host.RunSeconds(hint.m_ShowSeconds + 0.5f);
        Assert.False(hint.SceneObject.ActiveSelf);

        hint.ShowOnce();
        Assert.False(hint.SceneObject.ActiveSelf);
    }
}
