/*
 * Formats type lists, delegates, objects and values as message text; a null delegate, object or
 * value becomes a word instead of an exception.
 */
using System.Text;

namespace Norv.Framework.GenericEventSystem;

/// <summary>Text forms used in the event system's messages.</summary>
internal static class EventText
{
    /// <summary>"(Int32, Single)".</summary>
    public static string OfTypes(IReadOnlyList<Type> types)
    {
        var sb = new StringBuilder("(");
        for (int i = 0; i < types.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(types[i].Name);
        }
        return sb.Append(')').ToString();
    }

    /// <summary>"Player.OnHit(Int32) of Player (PlayerController)", or "none" for an empty raw action.</summary>
    public static string OfAction(Delegate? action)
    {
        if (action is null) return "none";
        var m = action.Method;
        var sb = new StringBuilder();
        sb.Append(m.DeclaringType?.Name).Append('.').Append(m.Name).Append('(');
        var ps = m.GetParameters();
        for (int i = 0; i < ps.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(ps[i].ParameterType.Name);
        }
        sb.Append(')');
        // Target is null for a delegate to a static method, so the text then ends at the parameter
        // list, as in "Math.Abs(Int32)".
        if (action.Target != null) sb.Append(" of ").Append(OfObject(action.Target));
        return sb.ToString();
    }

    public static string OfObject(object? o) => o is null ? "null" : o.ToString() ?? o.GetType().Name;

    /// <summary>
    /// Bool needs its own case because it is not IFormattable and its ToString gives "True"; the
    /// invariant culture keeps 1.5f as "1.5" even where the decimal separator is a comma.
    /// </summary>
    public static string OfValue<T>(T value) => value is null ? "null" : value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };
}
