using System.Reflection;

namespace Skyway.Game.Core;

/// <summary>
/// Puts every static of the game back as it is when the app starts, so a second app run in the same
/// process (the scenario harness's `launch`) starts exactly like a real one.
/// </summary>
public static class AppStatics
{
    public static void ResetAll()
    {
        foreach (var asm in new[] { typeof(AppStatics).Assembly, typeof(Skyway.Vehicle.VehicleAssembly).Assembly })
        foreach (var type in asm.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsEnum || type.IsInterface) continue;
            if (type.GetCustomAttribute<KeepAcrossRunsAttribute>() != null) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || f.GetCustomAttribute<KeepAcrossRunsAttribute>() != null) continue;
                if (f.Name.Contains('<') && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
        foreach (var asm in new[] { typeof(AppStatics).Assembly, typeof(Skyway.Vehicle.VehicleAssembly).Assembly })
        foreach (var type in asm.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (m.GetCustomAttribute<AtAppStartAttribute>() != null && m.GetParameters().Length == 0)
                m.Invoke(null, null);
    }
}

/// <summary>A static that is a cache or a fixed table rather than state of the app run.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class KeepAcrossRunsAttribute : Attribute;

/// <summary>A static method that sets a class's statics to their start values at every app start.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AtAppStartAttribute : Attribute;
