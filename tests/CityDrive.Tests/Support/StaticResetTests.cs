using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Support;

/// <summary>
/// Guards where state lives: the engine and the game keep their state on the runtime (one per run, one per test, so
/// tests run side by side), never in a static, but for the process-wide tables listed here; and each public value of
/// the game's state appears in the script's <c>dump</c>.
/// </summary>
public class StaticResetTests
{
    /// <summary>Statics shared by every runtime of the process, with the reason each is safe to share.</summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["CityDrive.Engine.HandlerMasks.Cache"] = "which handlers a component type overrides: fixed per type, a concurrent dictionary",
        ["CityDrive.Engine.Wiring.Declared"] = "the siblings a component type declares it needs: fixed per type, filled under a lock",
        ["CityDrive.Engine.Wiring.Writers"] = "the components a type declares it updates after: fixed per type, filled under a lock",
        ["CityDrive.Engine.Wiring.Orders"] = "the update order a component type declares: fixed per type, filled under a lock",
        ["CityDrive.Engine.HandlerList.running"] = "one per thread: the component whose handler runs on it, set around each call and cleared after it",
        ["CityDrive.Engine.Mesh._settledEdits"] = "a count only ever compared with itself to see that a mesh changed, counted up atomically",
        ["CityDrive.Engine.Runtime._stateTypes"] = "the count of state types given a slot: fixed per type, counted up atomically",
        ["CityDrive.Game.Assets.CarFont.Glyphs"] = "glyph bitmaps made from fixed tables, only read",
        ["CityDrive.Game.Assets.PixelFont.Glyphs"] = "glyph bitmaps made from fixed tables, only read",
        ["CityDrive.Game.Services.Consent.ConsentRegion.Regions"] = "a fixed table of region codes, never written",
    };

    /// <summary>Public game values that are not shared state a script would read, with the reason.</summary>
    private static readonly Dictionary<string, string> NotDumped = new()
    {
        ["CityTiles.keepTiles"] = "a benchmark's switch, read when a city is built; a script cannot change what was built",
    };

    [Fact]
    public void No_state_is_kept_in_a_static_but_the_listed_process_wide_tables()
    {
        var problems = new List<string>();
        foreach (var asm in new[] { typeof(Runtime).Assembly, typeof(Game.CityDriveGame).Assembly })
            foreach (var f in MutableStatics(asm))
            {
                string name = f.DeclaringType!.FullName!.Replace('+', '.') + "." + f.Name;
                if (!ProcessWide.ContainsKey(name))
                    problems.Add($"{name} is a mutable static: state belongs to the runtime. Put it on its subsystem's state object " +
                                 "(see the game's README; the engine's: a field of Runtime) and forward to it with a static property of the same name; " +
                                 "or, if every runtime may share it safely, add it to ProcessWide in this test with the reason.");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_public_value_of_the_game_state_is_in_the_dump()
    {
        using var w = new TestWorld();
        var dump = Game.CityDriveGame.Dump();
        var missing = new List<string>();
        var seen = new List<string>();
        foreach (var type in typeof(Game.CityDriveGame).Assembly.GetTypes().Where(t => t.IsPublic))
            foreach (var p in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                string key = type.Name + "." + p.Name;
                if (!IsStateValue(p)) continue;
                seen.Add(key);
                if (!dump.ContainsKey(key) && !NotDumped.ContainsKey(key))
                    missing.Add($"{type.FullName}.{p.Name} is public game state but missing from `dump`: add `d[\"{key}\"] = {key};` to CityDriveGame.Dump, " +
                                "or, if scripts have no use for it, add it to NotDumped in this test with the reason.");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.Contains("control.H", seen);             // values forwarded by reference count too
        Assert.Contains("SkidMarkBatch.liveMarks", seen);
    }

    /// <summary>A value (number, flag, text, choice) that the game can change: a property with a setter or one returned by reference.</summary>
    private static bool IsStateValue(PropertyInfo p)
    {
        var t = p.PropertyType.IsByRef ? p.PropertyType.GetElementType()! : p.PropertyType;
        t = Nullable.GetUnderlyingType(t) ?? t;
        bool changeable = p.PropertyType.IsByRef || p.SetMethod != null;
        return changeable && p.GetMethod?.IsPublic == true && (t.IsPrimitive || t.IsEnum || t == typeof(string));
    }

    private static IEnumerable<FieldInfo> MutableStatics(Assembly asm)
    {
        foreach (var type in asm.GetTypes())
        {
            if (type.IsEnum || type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                if (!f.IsInitOnly || IsMutableCollection(f.FieldType)) yield return f;
            }
        }
    }

    /// <summary>
    /// The outer types are searched too, because a type nested inside a compiler-made one need not
    /// carry the attribute itself.
    /// </summary>
    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    /// <summary>A read-only field can still hold a collection that fills up; fixed tables are arrays or read-only views.</summary>
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray && t != typeof(string) && (typeof(ICollection).IsAssignableFrom(t) || t.GetInterfaces().Any(i =>
            i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(System.Collections.Concurrent.IProducerConsumerCollection<>))));
}
