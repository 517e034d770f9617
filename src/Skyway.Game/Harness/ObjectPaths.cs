/*
 * Turns the paths written in scenario scripts into live values by reflection. Resolve cuts the
 * class name off the front, looks its type up in a table built on first use, takes that type's
 * live object from the runtime and walks the remaining steps through Member, Index and Child. The
 * text read so far goes along with the value, so that messages can say where a path stopped. A
 * path that is malformed or names something unknown raises ScriptError, while one that does not
 * hold in the game at the moment raises ExpectationFailed or NoLiveObject. ScenarioRunner builds
 * on that split for its exit codes and for its retries in 'wait-for'.
 */
using System.Collections;
using System.Reflection;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Harness;

/// <summary>No live object of the class a path starts with (its scene is not loaded).</summary>
public sealed class NoLiveObject(string className) : Exception($"no live {className} (its scene is not loaded)")
{
    public string ClassName { get; } = className;
}

/// <summary>
/// Reads the paths scripts use: <c>Class.field</c> on the class's live object, <c>[k]</c> to index,
/// <c>/k</c> for child k of an object, <c>.name</c> for a field or property of the value so far.
/// </summary>
public static class ObjectPaths
{
    /// <summary>
    /// Non-public members are included, so scripts can read private fields too. Reflection does not
    /// return a base class's private members through a derived type with these flags.
    /// </summary>
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Keyed by simple type name without namespace and case-sensitive. IsPublic is false for nested
    /// and internal types, so scripts cannot name those.
    /// </summary>
    static readonly Lazy<Dictionary<string, Type>> Classes = new(() =>
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        // The order decides clashes: a later assembly overwrites an earlier one's entry, so this
        // one must stay last for its types to win.
        foreach (var asm in new[] { typeof(Component).Assembly, typeof(Skyway.Vehicle.VehicleAssembly).Assembly, typeof(ObjectPaths).Assembly })
        foreach (var t in asm.GetTypes())
            if (t.IsPublic && !t.IsGenericTypeDefinition && !t.Name.Contains('<'))
                map[t.Name] = t; // the game's own names win over the engine's
        return map;
    });

    /// <summary>
    /// Gives null for an unknown name, for callers that word their own error; Class is the variant
    /// that throws.
    /// </summary>
    public static Type? FindClass(string name) => Classes.Value.GetValueOrDefault(name);

    public static Type Class(string name) =>
        FindClass(name) ?? throw new ScriptError($"unknown class '{name}'");

    /// <summary>The live object of a class: its active one, else any.</summary>
    public static Component? LiveObject(GameRuntime? rt, Type type)
    {
        // There is no runtime before the app is launched; null then lets Resolve fall back to
        // statics.
        if (rt == null) return null;
        Component? any = null;
        foreach (var c in rt.AllComponents)
        {
            // Objects of a derived class count as well, so a path may start with a base class
            // name.
            if (!type.IsInstanceOfType(c)) continue;
            // The first object active in the hierarchy ends the search; the first inactive one is
            // kept only as a fallback.
            if (c.GameObject.ActiveInHierarchy) return c;
            any ??= c;
        }
        return any;
    }

    enum Step { Member, Index, Child }

    /// <summary>
    /// Cuts what follows the class name into steps without evaluating them: ".wheels[2]/0.name"
    /// gives Member wheels, Index 2, Child 0, Member name. Anything but a separator after a closing
    /// bracket, as in "[2]x", is refused.
    /// </summary>
    static List<(Step Kind, string Text)> Split(string path)
    {
        var steps = new List<(Step, string)>();
        int i = 0;
        while (i < path.Length)
        {
            char ch = path[i];
            if (ch == '.') { i++; steps.Add((Step.Member, ReadName(path, ref i))); }
            else if (ch == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0) throw new ScriptError($"'{path}': missing ]");
                steps.Add((Step.Index, path[(i + 1)..end]));
                i = end + 1;
            }
            else if (ch == '/') { i++; steps.Add((Step.Child, ReadName(path, ref i))); }
            else throw new ScriptError($"'{path}': unexpected '{ch}'");
        }
        return steps;
    }

    /// <summary>
    /// Moves i to the next separator or the end of the path, where Split goes on. An empty name, as
    /// in "a..b", is an error.
    /// </summary>
    static string ReadName(string path, ref int i)
    {
        int start = i;
        while (i < path.Length && path[i] is not ('.' or '[' or '/')) i++;
        if (i == start) throw new ScriptError($"'{path}': a name is missing");
        return path[start..i];
    }

    /// <summary>Evaluates a path from the live objects of the runtime.</summary>
    public static object? Resolve(GameRuntime? rt, string path)
    {
        // The first separator of any kind ends the class name. A path without one has no steps and
        // yields the live object itself.
        int dot = path.IndexOfAny(['.', '[', '/']);
        var className = dot < 0 ? path : path[..dot];
        var type = Class(className);
        var steps = Split(dot < 0 ? "" : path[dot..]);
        object? value = LiveObject(rt, type);
        int first = 0;
        if (value == null)
        {
            // Statics of a class can be read with no live object.
            if (steps.Count > 0 && steps[0].Kind == Step.Member && StaticMember(type, steps[0].Text) is { } sm)
            {
                value = Read(sm, null);
                // The static member has used up the first step, so the walk starts at the second.
                first = 1;
            }
            else throw new NoLiveObject(className);
        }
        string sofar = className;
        for (int k = first; k < steps.Count; k++)
        {
            var (kind, text) = steps[k];
            // Null is checked before a step is taken, so a path may end in null but not go on from
            // it. ExpectationFailed, unlike ScriptError, lets 'wait-for' keep polling until the
            // value is set.
            if (value == null) throw new ExpectationFailed($"{sofar} to be set", "null");
            value = kind switch
            {
                Step.Member => Member(value, text, sofar),
                Step.Index => Index(value, text, sofar),
                _ => Child(value, text, sofar),
            };
            sofar += kind switch { Step.Member => "." + text, Step.Index => $"[{text}]", _ => "/" + text };
        }
        return value;
    }

    /// <summary>
    /// Climbs the base types itself because the Static flags alone do not find inherited statics.
    /// DeclaredOnly makes the declaration nearest to the type win, with a field before a property
    /// at each level.
    /// </summary>
    static MemberInfo? StaticMember(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetField(name, Static | BindingFlags.DeclaredOnly) is { } f) return f;
            if (t.GetProperty(name, Static | BindingFlags.DeclaredOnly) is { } p) return p;
        }
        return null;
    }

    static object? Read(MemberInfo m, object? target) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    static MemberInfo? FindMember(Type type, string name)
    {
        if (type == typeof(Text) && name == "text") return type.GetProperty(nameof(Text.Value));
        // The exact spelling is tried over fields and properties before case is ignored, so "mass"
        // can reach Mass but never hides a member really called mass.
        foreach (var ignoreCase in new[] { false, true })
        {
            var flags = Instance | Static | (ignoreCase ? BindingFlags.IgnoreCase : 0);
            if (type.GetField(name, flags) is { } f) return f;
            try
            {
                // Indexers are passed over, since reading one needs arguments that a name cannot
                // give.
                if (type.GetProperty(name, flags) is { } p && p.GetIndexParameters().Length == 0) return p;
            }
            catch (AmbiguousMatchException)
            {
                // Several properties match when a derived class redeclares one with another type
                // or when names differ only in case; the first with the exact spelling is taken.
                if (type.GetProperties(flags).FirstOrDefault(p => p.Name == name) is { } exact) return exact;
            }
        }
        return null;
    }

    /// <summary>A field or property of the value; objects and components also lend their transform's and each other's members.</summary>
    public static object? Member(object value, string name, string sofar)
    {
        // The value's own members come first, and a static one is read without a target. Only when
        // there is none does the search move to the object around the value: component class
        // names, the transform, the game object, then each component in order.
        if (FindMember(value.GetType(), name) is { } m) return Read(m, m is FieldInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true } ? null : value);
        var go = value switch { GameObject g => g, Component c => c.GameObject, Transform t => t.GameObject, _ => null };
        if (go != null)
        {
            // An object's component by its class name: LevelLoading.player.Rigidbody.Mass.
            if (ComponentNamed(go, name) is { } named) return named;
            if (FindMember(typeof(Transform), name) is { } tm) return Read(tm, go.Transform);
            if (value is not GameObject && FindMember(typeof(GameObject), name) is { } gm) return Read(gm, go);
            foreach (var c in go.Components)
                if (FindMember(c.GetType(), name) is { } cm) return Read(cm, c);
        }
        throw new ScriptError($"{sofar} has no field or property '{name}'");
    }

    static object? Index(object value, string text, string sofar)
    {
        // Arrays are lists here too. An index out of range fails as an expectation, because the
        // list may still fill up, whereas indexing something that is no list is a mistake in the
        // script.
        int k = ScriptParse.Integer(text);
        if (value is IList list)
        {
            if (k < 0 || k >= list.Count) throw new ExpectationFailed($"{sofar}[{k}] to exist", $"{list.Count} elements");
            return list[k];
        }
        throw new ScriptError($"{sofar} is not a list");
    }

    static object? Child(object value, string text, string sofar)
    {
        // Children count from 0, and a missing child is an expectation that failed, as with Index.
        int k = ScriptParse.Integer(text);
        var go = AsObject(value) ?? throw new ScriptError($"{sofar} is not an object");
        if (k < 0 || k >= go.ChildCount) throw new ExpectationFailed($"{sofar}/{k} to exist", $"{go.ChildCount} children");
        return go.GetChild(k);
    }

    /// <summary>The object's component of that class, or of a class deriving from it.</summary>
    public static Component? ComponentNamed(GameObject go, string className)
    {
        // Components are tried in their order on the object, each with its base classes up to but
        // not including object. The comparison is by simple name and case-sensitive.
        foreach (var c in go.Components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == className) return c;
        return null;
    }

    /// <summary>
    /// Null, or a value that belongs to no game object, gives null, and the callers turn that into
    /// their own message.
    /// </summary>
    public static GameObject? AsObject(object? value) => value switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        Transform t => t.GameObject,
        _ => null,
    };
}
