/*
 * Checks the tween shortcuts for UI widgets, materials and animators, and the component that finds
 * its own image. Each test starts tweens on real engine objects, runs the fixture's host for their
 * duration and reads the property back. The objects passed to the shortcuts also serve as the
 * targets by which tweens are looked up and killed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class ShortcutTests : TweenFixture
{
    static T Widget<T>(string name) where T : Component, new()
    {
        // Each widget gets an object of its own, with the rect transform added before the widget.
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void UI_widgets_colour_fade_fill_slide_and_retype()
    {
        var image = Widget<Image>("image");
        image.FillAmount = 1f;
        var text = Widget<Text>("text");
        text.Value = "";
        var group = Widget<CanvasGroup>("group");
        var slider = Widget<Slider>("slider");
        // The start value of -1 lies outside the tween's path, so a reading of 0.75 proves that
        // the tween's writes raise the slider's event.
        float reported = -1f;
        slider.OnValueChanged.AddListener(v => reported = v);

        // All six tweens run side by side. Those that share the image or the text change different
        // properties, so none overwrites another's result.
        image.TweenColor(new Color(0f, 0f, 1f, 1f), 0.5f);
        text.TweenFade(0.25f, 0.5f);
        image.TweenFillAmount(0.5f, 0.5f);
        slider.TweenValue(0.75f, 0.5f);
        text.TweenText("done", 0.5f);
        group.TweenFade(0f, 0.5f);
        Run(0.5f);

        Assert.Equal(new Color(0f, 0f, 1f, 1f), image.Color);
        Assert.Equal(0.25f, text.Color.A);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(0.75f, reported);
        Assert.Equal("done", text.Value);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Material_colours_by_name_and_the_main_colour_fade()
    {
        var material = new Material(ShaderKind.Lit, Color.White);
        material.SetColor("_EmissionColor", Color.Black);
        material.TweenColor(Color.Red, "_EmissionColor", 0.5f);
        material.TweenFade(0f, 0.5f);
        // The material itself is the target, whichever of its colours is moving.
        Assert.True(Tweens.IsTweening(material));
        Run(0.5f);
        Assert.Equal(Color.Red, material.GetColor("_EmissionColor"));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), material.Color);

        // A named colour's fade moves only its alpha.
        material.TweenFade(0.5f, "_EmissionColor", 0.5f);
        Run(0.5f);
        // Red is left over from the first tween; only alpha went from 1 to 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void An_animator_float_parameter_moves_and_its_tweens_go_with_the_animator()
    {
        var controller = Asset.Create<AnimatorController>("gait");
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        controller.AddState("Idle");
        var animator = new SceneObject("walker").AddComponent<Animator>();
        animator.Controller = controller;
        animator.TweenFloat("Speed", 2f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // Halfway through a linear second from 0 to 2 gives 1.
        Assert.Equal(1f, animator.GetFloat("Speed"), 3);
        // Kill returns how many tweens it ended. The later reading must still be 1, as nothing
        // moves the parameter any more.
        Assert.Equal(1, Tweens.Kill(animator));
        Run(0.5f);
        Assert.Equal(1f, animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void A_tween_component_fills_an_image_it_finds_on_its_object()
    {
        var o = new SceneObject("meter");
        // The object stays inactive during set-up, so the component makes its tween only once the
        // image and the settings are in place.
        o.SetActive(false);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.FillAmount = 0f;
        var anim = o.AddComponent<TweenAnimation>();
        anim.AnimationType = TweenAnimationType.Fill;
        anim.EndFloat = 1f;
        anim.Duration = 0.25f;
        o.SetActive(true);
        // No target was assigned; the component picked the image for the Fill type.
        Assert.Same(image, anim.TweenTarget);
        Run(0.25f);
        Assert.Equal(1f, image.FillAmount);
    }
}
