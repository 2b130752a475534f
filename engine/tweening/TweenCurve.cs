namespace Engine.Tweening;

/// <summary>
/// A custom easing curve drawn as keys (time 0 to 1, value), joined by straight lines; designers set it on tween
/// components with the custom ease. Keys must be in time order.
/// </summary>
[Serializable]
public sealed class TweenCurve
{
    [Serializable]
    public struct Key
    {
        public float time;
        public float value;
        public Key(float time, float value) { this.time = time; this.value = value; }
    }

    public List<Key> keys = new();
    EaseFunction? _evaluator;

    public TweenCurve() { }
    public TweenCurve(params Key[] keys) => this.keys.AddRange(keys);

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static TweenCurve Linear() => new(new Key(0f, 0f), new Key(1f, 1f));

    internal EaseFunction Evaluator => _evaluator ??= Evaluate;

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return t;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.time)
            {
                var a = keys[i - 1];
                float span = b.time - a.time;
                return span > 0f ? a.value + (b.value - a.value) * ((t - a.time) / span) : b.value;
            }
        }
        return keys[n - 1].value;
    }
}
