/*
 * Starts tweens on UI widgets by handing Tweens a widget, a getter, a setter and an end value. The
 * delegates are static lambdas held in fields; each receives its widget as an argument, so one
 * pair serves every widget of that type and a call creates no closure. Each method returns the
 * Tween handle, so settings such as ease, delay or loops can be chained before the tween starts.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI widgets: colours and fades of images and texts, fills, slider values, texts, group alpha, outlines, rectangles.</summary>
public static class UIShortcuts
{
    /// <summary>
    /// Typed on Graphic, so the same pair drives both images and texts.
    /// </summary>
    internal static readonly Func<Graphic, Color> GetGraphicColor = static g => g.Color;
    internal static readonly Action<Graphic, Color> SetGraphicColor = static (g, c) => g.Color = c;
    internal static readonly Func<Image, float> GetFill = static i => i.FillAmount;
    internal static readonly Action<Image, float> SetFill = static (i, v) => i.FillAmount = v;
    /// <summary>
    /// TextTween treats a null read here as an empty starting text.
    /// </summary>
    internal static readonly Func<Text, string> GetText = static t => t.Value;
    internal static readonly Action<Text, string> SetText = static (t, v) => t.Value = v;
    internal static readonly Func<CanvasGroup, float> GetGroupAlpha = static g => g.Alpha;
    internal static readonly Action<CanvasGroup, float> SetGroupAlpha = static (g, v) => g.Alpha = v;
    internal static readonly Func<Outline, Color> GetOutlineColor = static o => o.EffectColor;
    internal static readonly Action<Outline, Color> SetOutlineColor = static (o, c) => o.EffectColor = c;
    static readonly Func<Slider, float> s_getSlider = static s => s.Value;
    static readonly Action<Slider, float> s_setSlider = static (s, v) => s.Value = v;
    static readonly Func<RectTransform, Vector2> s_getAnchored = static r => r.AnchoredPosition;
    static readonly Action<RectTransform, Vector2> s_setAnchored = static (r, v) => r.AnchoredPosition = v;
    static readonly Func<RectTransform, Vector2> s_getSize = static r => r.SizeDelta;
    static readonly Action<RectTransform, Vector2> s_setSize = static (r, v) => r.SizeDelta = v;

    /// <summary>The colour of an image or a text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, GetGraphicColor, SetGraphicColor, end, duration);

    /// <summary>The alpha of an image or a text.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.ToAlpha(graphic, GetGraphicColor, SetGraphicColor, endAlpha, duration);

    /// <summary>
    /// The end value is passed on unclamped; this method enforces no range.
    /// </summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(image, GetFill, SetFill, end, duration);

    /// <summary>The slider's value (its change event fires at each step); with <paramref name="snapping"/> whole numbers.</summary>
    public static Tween TweenValue(this Slider slider, float end, float duration, bool snapping = false) =>
        Tweens.To(slider, s_getSlider, s_setSlider, end, duration).SetSnapping(snapping);

    /// <summary>Turns the text into <paramref name="end"/>; see <see cref="Tweens.ToText{TOwner}"/>.</summary>
    public static Tween TweenText(this Text text, string end, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null) =>
        Tweens.ToText(text, GetText, SetText, end, duration, richText, scramble, scrambleChars);

    /// <summary>
    /// Group alpha is a plain float, so this goes through To; ToAlpha is for widgets whose alpha
    /// sits inside a Color.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(group, GetGroupAlpha, SetGroupAlpha, endAlpha, duration);

    public static Tween TweenColor(this Outline outline, Color end, float duration) =>
        Tweens.To(outline, GetOutlineColor, SetOutlineColor, end, duration);

    /// <summary>
    /// The setter assigns the whole EffectColor, so a fade and a TweenColor on the same outline
    /// write the same property.
    /// </summary>
    public static Tween TweenFade(this Outline outline, float endAlpha, float duration) =>
        Tweens.ToAlpha(outline, GetOutlineColor, SetOutlineColor, endAlpha, duration);

    /// <summary>
    /// The end is absolute unless SetRelative is chained before the tween starts: from (10, 0), an
    /// end of (50, 0) then leads to (60, 0). Once started, SetRelative is ignored.
    /// </summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        Tweens.To(rect, s_getAnchored, s_setAnchored, end, duration).SetSnapping(snapping);

    /// <summary>
    /// With SetSpeedBased chained before the start, duration is read as a speed: a change of 200 at
    /// 100 per second lasts 200 / 100 = 2 seconds.
    /// </summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        Tweens.To(rect, s_getSize, s_setSize, end, duration).SetSnapping(snapping);
}
