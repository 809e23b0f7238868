using System.Reflection;
using System.Runtime.CompilerServices;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Nothing reaches a game through a static: no field of the program's assemblies is thread-wide or writable
/// after start-up (the compiler's own caches of lambdas aside), so a second game in the process cannot be
/// reached or changed through one.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Engine.GameRuntime).Assembly, typeof(Vehicles.VehicleDrive).Assembly, typeof(Game.GameScenes).Assembly, typeof(Program).Assembly,
    ];

    private static IEnumerable<FieldInfo> StaticFields() =>
        from assembly in GameAssemblies
        from type in assembly.GetTypes()
        where !IsCompilerMade(type)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsDefined(typeof(CompilerGeneratedAttribute))
        select field;

    private static bool IsCompilerMade(Type? t)
    {
        for (; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)))
                return true;
        return false;
    }

    [Fact]
    public void NoStaticField_IsThreadWideOrWritable()
    {
        var threadWide = StaticFields().Where(f => f.IsDefined(typeof(ThreadStaticAttribute))).Select(Name).ToList();
        var writable = StaticFields().Where(f => !f.IsInitOnly && !f.IsLiteral).Select(Name).ToList();

        Assert.True(threadWide.Count == 0, "thread-wide statics: " + string.Join(", ", threadWide));
        Assert.True(writable.Count == 0, "writable statics: " + string.Join(", ", writable));
    }

    [Fact]
    public void NoStaticFieldSeenOutsideItsType_HoldsAChangeableCollection()
    {
        // A read-only field of an array or list still lets any caller change what it holds.
        var changeable = StaticFields()
            .Where(f => !f.IsPrivate && IsChangeableCollection(f.FieldType))
            .Select(Name).ToList();

        Assert.True(changeable.Count == 0, "static collections others can change: " + string.Join(", ", changeable));
    }

    private static bool IsChangeableCollection(Type type) =>
        type.IsArray
        || (type.IsGenericType && type.GetGenericTypeDefinition() is var open
            && (open == typeof(List<>) || open == typeof(Dictionary<,>) || open == typeof(HashSet<>)));

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";
}
