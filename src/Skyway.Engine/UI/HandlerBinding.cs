/*
 * Ties a click to a public method found by name through reflection. The constructor picks the
 * overload that fits the argument and throws if there is none, so a wrong name shows when the
 * binding is made, not at the click. Invoke then converts the argument to the parameter's type and
 * makes the call, while ArgumentMatches lets a script pick out a binding by its argument's text.
 */
using System.Globalization;
using System.Reflection;
using Skyway.Engine.Scenes;

namespace Skyway.Engine.UI;

/// <summary>
/// A button's click bound to an operation of a scene controller by name, with an optional argument set in
/// the scene (a number, a text, or an object such as the button itself).
/// </summary>
public sealed class HandlerBinding
{
    public Component Target { get; }
    public string Method { get; }
    public object? Argument { get; }
    readonly MethodInfo method;

    public HandlerBinding(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
        this.method = Resolve(target.GetType(), method, argument)
                      ?? throw new MissingMethodException($"{target.GetType().Name} has no operation {method}({ArgumentKind(argument)})");
    }

    /// <summary>The class name and operation, as scripts write it: Main.selectLevel.</summary>
    public string HandlerName => $"{Target.GetType().Name}.{Method}";

    public bool ArgumentIsObject => Argument is not null and not string && !IsNumber(Argument);

    public void Invoke()
    {
        object?[] args = method.GetParameters().Length == 0 ? [] : [Convert(Argument, method.GetParameters()[0].ParameterType)];
        // The handler's own exception is unwrapped and reported instead of thrown, so Button.Click
        // goes on to its next binding.
        try { method.Invoke(Target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Target.GameObject.Runtime.ReportError(e.InnerException, HandlerName);
        }
    }

    /// <summary>Whether a script's ARG (or none) names this binding's argument.</summary>
    public bool ArgumentMatches(string? arg)
    {
        // An object argument cannot be written as script text, so a script names such a binding by
        // giving no argument.
        if (arg == null) return Argument == null || ArgumentIsObject;
        if (Argument == null || ArgumentIsObject) return false;
        // Compared as exact text first, then as numbers: for an argument of 3, "3" matches as text
        // and "3.0" by value.
        return string.Equals(System.Convert.ToString(Argument, CultureInfo.InvariantCulture), arg, StringComparison.Ordinal)
               || (IsNumber(Argument) && double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                   && System.Convert.ToDouble(Argument, CultureInfo.InvariantCulture) == d);
    }

    static bool IsNumber(object o) => o is int or long or float or double or short or byte;

    static string ArgumentKind(object? a) => a == null ? "" : a.GetType().Name;

    /// <summary>
    /// Without an argument only a parameterless overload fits, and with one only a single-parameter
    /// overload that can take it.
    /// </summary>
    static MethodInfo? Resolve(Type t, string name, object? argument)
    {
        var candidates = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name).ToList();
        if (argument == null) return candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && CanConvert(argument, m.GetParameters()[0].ParameterType));
    }

    static bool CanConvert(object arg, Type to) =>
        to.IsInstanceOfType(arg) || (IsNumber(arg) && (to == typeof(int) || to == typeof(float) || to == typeof(double)))
        || (arg is string && to == typeof(string));

    /// <summary>
    /// ChangeType rounds when a fraction goes to an int parameter, with halves to the even number:
    /// 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    static object? Convert(object? arg, Type to) =>
        arg == null || to.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, to, CultureInfo.InvariantCulture);
}
