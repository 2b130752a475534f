using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A headless host with a frame time that adds up exactly (1/8 s); the tween defaults belong to its runtime, so each test starts with the library's own.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 0.125f;
    protected readonly HeadlessHost Host = new(frameTime: Frame);

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Runs whole frames for <paramref name="seconds"/> of frame time.</summary>
    protected void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    protected static Transform MakeObject(string name = "o") => new SceneObject(name).Transform;

    /// <summary>A float that tweens read and write, so a test can watch the value.</summary>
    protected sealed class Box
    {
        public float Value;
        public static readonly Func<Box, float> Get = static b => b.Value;
        public static readonly Action<Box, float> Set = static (b, v) => b.Value = v;
    }

    protected static Tween Linear(Box box, float end, float duration) =>
        Tweens.To(box, Box.Get, Box.Set, end, duration).SetEase(Ease.Linear);
}
