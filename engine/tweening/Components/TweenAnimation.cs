/*
 * Turns designer settings into one tween when the base class asks for it. TweenComponent calls
 * Build from CreateTween, which Awake runs, and then applies ease, delay, loops and the like to
 * the result, so target, end value and duration are what gets decided here. Transform kinds go to
 * the transform's own shortcuts, while colour, fade, fill and text look up a builder in
 * TweenTargets by the target's type. Returning a default tween means nothing was made, and the
 * base then stores none.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A value tween set up by a designer: an animation type (move, rotate, scale, jump, shake, colour, fade, fill,
/// text), a target component (this object's transform, or the first component of a registered kind when none is
/// set) and the end value that fits the type.
/// </summary>
public sealed class TweenAnimation : TweenComponent
{
    /// <summary>
    /// Build passes the values of these fields on when it makes a tween, so a change while that
    /// tween is alive shows only in the next one made.
    /// </summary>
    [EditorSet] TweenAnimationType m_AnimationType = TweenAnimationType.Move;
    [EditorSet] Component? m_Target;
    [EditorSet] Vector3 m_EndVector;
    /// <summary>
    /// Serves as the end alpha of a fade and as the end amount of a fill.
    /// </summary>
    [EditorSet] float m_EndFloat;
    [EditorSet] Color m_EndColor = Color.White;
    [EditorSet] string m_EndText = "";
    [EditorSet] RotateMode m_RotateMode = RotateMode.Shortest;
    /// <summary>
    /// Reaches only the two moves, the jump and the position shake; rotations and scales do not
    /// take it.
    /// </summary>
    [EditorSet] bool m_Snapping;
    [EditorSet] float m_JumpPower = 1f;
    [EditorSet] int m_Jumps = 1;
    [EditorSet] float m_ShakeStrength = 1f;
    [EditorSet] int m_Vibrato = 10;
    [EditorSet] float m_Randomness = 90f;
    [EditorSet] bool m_FadeOut = true;
    [EditorSet] bool m_RichText = true;
    [EditorSet] ScrambleMode m_ScrambleMode = ScrambleMode.None;

    public TweenAnimationType AnimationType { get => m_AnimationType; set => m_AnimationType = value; }
    public Component? Target { get => m_Target; set => m_Target = value; }
    public Vector3 EndVector { get => m_EndVector; set => m_EndVector = value; }
    public float EndFloat { get => m_EndFloat; set => m_EndFloat = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }
    public string EndText { get => m_EndText; set => m_EndText = value ?? ""; }
    public RotateMode RotateMode { get => m_RotateMode; set => m_RotateMode = value; }
    public float JumpPower { get => m_JumpPower; set => m_JumpPower = value; }
    public int Jumps { get => m_Jumps; set => m_Jumps = value; }
    public float ShakeStrength { get => m_ShakeStrength; set => m_ShakeStrength = value; }
    public bool Snapping { get => m_Snapping; set => m_Snapping = value; }

    /// <summary>
    /// Resolved anew at each read, so after a change of type or target it can differ from what the
    /// live tween animates.
    /// </summary>
    public override object? TweenTarget => ResolveTarget();

    Component? ResolveTarget()
    {
        // An assigned target wins with no check of its kind; a mismatch surfaces as a logged error
        // in Build.
        if (m_Target) return m_Target;
        if (IsTransformType(m_AnimationType)) return Transform;
        // Component order decides: if two components on the object can fade, the first one listed
        // is animated.
        foreach (var c in SceneObject.Components)
            if (c != this && c && TweenTargets.Supports(m_AnimationType, c.GetType())) return c;
        return null;
    }

    /// <summary>
    /// Written as an exclusion, so a new enum value counts as a transform kind until it is listed
    /// here, and Build would play it as a scale shake, its last arm.
    /// </summary>
    static bool IsTransformType(TweenAnimationType type) =>
        type is not (TweenAnimationType.Color or TweenAnimationType.Fade or TweenAnimationType.Fill or TweenAnimationType.Text or TweenAnimationType.None);

    protected override Tween Build()
    {
        if (m_AnimationType == TweenAnimationType.None) return default;
        var target = ResolveTarget();
        if (target is null)
        {
            Log.ErrorWith(this, "TweenAnimation on {0}: nothing to animate for a {1} tween; set m_Target to a component of a kind registered for it.", SceneObject.Path, m_AnimationType);
            return default;
        }
        float d = m_Duration;
        if (IsTransformType(m_AnimationType))
        {
            if (target is not Transform tr)
            {
                Log.ErrorWith(this, "TweenAnimation on {0}: a {1} tween needs a transform target, not {2}.", SceneObject.Path, m_AnimationType, target.GetType().Name);
                return default;
            }
            return m_AnimationType switch
            {
                TweenAnimationType.Move => tr.TweenMove(m_EndVector, d, m_Snapping),
                TweenAnimationType.LocalMove => tr.TweenLocalMove(m_EndVector, d, m_Snapping),
                TweenAnimationType.Rotate => tr.TweenRotate(m_EndVector, d, m_RotateMode),
                TweenAnimationType.LocalRotate => tr.TweenLocalRotate(m_EndVector, d, m_RotateMode),
                TweenAnimationType.Scale => tr.TweenScale(m_EndVector, d),
                TweenAnimationType.Jump => tr.TweenJump(m_EndVector, m_JumpPower, m_Jumps, d, m_Snapping),
                TweenAnimationType.ShakePosition => tr.TweenShakePosition(d, m_ShakeStrength, m_Vibrato, m_Randomness, m_Snapping, m_FadeOut),
                TweenAnimationType.ShakeRotation => tr.TweenShakeRotation(d, m_ShakeStrength, m_Vibrato, m_Randomness, m_FadeOut),
                _ => tr.TweenShakeScale(d, m_ShakeStrength, m_Vibrato, m_Randomness, m_FadeOut),
            };
        }
        var type = target.GetType();
        // None and the transform kinds have returned by now, so the last arm means Text. A type
        // with no builder, its base types included, gives a default tween, which the check below
        // reports.
        Tween made = m_AnimationType switch
        {
            TweenAnimationType.Color => TweenTargets.ColorOf(type) is { } c ? c(target, m_EndColor, d) : default,
            TweenAnimationType.Fade => TweenTargets.FadeOf(type) is { } f ? f(target, m_EndFloat, d) : default,
            TweenAnimationType.Fill => TweenTargets.FillOf(type) is { } g ? g(target, m_EndFloat, d) : default,
            _ => TweenTargets.TextOf(type) is { } t ? t(target, m_EndText, d, m_RichText, m_ScrambleMode) : default,
        };
        if (!made.IsActive)
            Log.ErrorWith(this, "TweenAnimation on {0}: {1} cannot take a {2} tween.", SceneObject.Path, type.Name, m_AnimationType);
        return made;
    }
}
