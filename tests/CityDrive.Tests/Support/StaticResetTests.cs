using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Xunit;

namespace CityDrive.Tests.Support;

/// <summary>
/// Guards the reset that every test world (and every run of the program) starts from: each mutable static of the
/// engine and the game must be put back by <c>GameStatics.ResetAll</c> plus building a runtime, and each public
/// shared value of the game must appear in the script's <c>dump</c>.
/// The check runs on fresh copies of the two assemblies, so "initial" means the value the declaration gives,
/// untouched by the tests that ran before.
/// </summary>
public class StaticResetTests
{
    /// <summary>Statics that the reset leaves alone on purpose, with the reason.</summary>
    private static readonly Dictionary<string, string> NotReset = new()
    {
        ["CityDrive.Engine.Runtime._stateTypes"] = "the count of state types given a slot: fixed per type for the process",
        ["CityDrive.Engine.HandlerMasks.Cache"] = "which handlers a component type overrides: fixed per type",
        ["CityDrive.Engine.Wiring.Declared"] = "the siblings a component type declares it needs: fixed per type",
        ["CityDrive.Engine.Wiring.Writers"] = "the types a component type declares it runs after: fixed per type",
        ["CityDrive.Engine.Mesh._settledEdits"] = "a count only ever compared with itself to see that a mesh changed: put back, it could meet an old value and hide a change",
        ["CityDrive.Game.Assets.CarFont.Glyphs"] = "glyph bitmaps made from fixed tables: the same on every run",
        ["CityDrive.Game.Assets.PixelFont.Glyphs"] = "glyph bitmaps made from fixed tables: the same on every run",
        ["CityDrive.Game.Services.Consent.ConsentRegion.Regions"] = "a fixed table of region codes, never written",
        ["CityDrive.Game.Scenes.DriveDistrict.Mats"] = "the district's materials while it is built: cleared by every build",
    };

    /// <summary>Public game statics that are not shared state a script would read, with the reason.</summary>
    private static readonly Dictionary<string, string> NotDumped = new()
    {
    };

    [Fact]
    public void Every_mutable_static_is_put_back_by_the_reset_and_every_public_value_is_in_the_dump()
    {
        var context = new FreshAssemblies();
        try
        {
            var engine = context.LoadFromAssemblyName(new AssemblyName("CityDrive.Engine"));
            var game = context.LoadFromAssemblyName(new AssemblyName("CityDrive.Game"));
            var statics = MutableStatics(engine).Concat(MutableStatics(game)).Where(s => !NotReset.ContainsKey(s.Name)).ToList();
            var problems = new List<string>();

            foreach (var s in statics) s.Disturb(problems);
            try { ResetAsTheHostDoes(engine, game); }
            catch (TargetInvocationException e) { throw new Xunit.Sdk.XunitException($"The reset failed on the test values: {e.InnerException}\n" + string.Join("\n", problems)); }
            foreach (var s in statics) s.CheckRestored(problems);

            var dump = (IDictionary)game.GetType("CityDrive.Game.CityDriveGame")!.GetMethod("Dump")!.Invoke(null, null)!;
            foreach (var s in statics.Where(s => s.IsGameValue && !NotDumped.ContainsKey(s.Name)))
                if (!dump.Contains(s.ShortName))
                    problems.Add($"{s.Name} is public shared state but missing from `dump`: add `d[\"{s.ShortName}\"] = {s.ShortName};` " +
                                 "to CityDriveGame.Dump, or, if scripts have no use for it, add it to NotDumped in this test with the reason.");

            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { context.Unload(); }
    }

    /// <summary>What the test world does before each test, and the program before its run.</summary>
    private static void ResetAsTheHostDoes(Assembly engine, Assembly game)
    {
        var sceneType = engine.GetType("CityDrive.Engine.SceneDefinition")!;
        var scenes = Array.CreateInstance(sceneType, 1);
        scenes.SetValue(Activator.CreateInstance(sceneType, "empty", () => { }), 0);
        var dir = Path.Combine(Path.GetTempPath(), "citydrive-statics-" + Guid.NewGuid().ToString("N"));
        var platform = Activator.CreateInstance(engine.GetType("CityDrive.Engine.DesktopPlatform")!, dir, () => (1280, 720));
        var input = Activator.CreateInstance(engine.GetType("CityDrive.Engine.NullInput")!);
        var runtime = engine.GetType("CityDrive.Engine.Runtime")!;
        var ctor = runtime.GetConstructors().Single();
        var args = ctor.GetParameters().Select(p => p.Position switch { 0 => scenes, 1 => platform, 2 => input, _ => p.DefaultValue }).ToArray();
        ctor.Invoke(args);
        game.GetType("CityDrive.Game.GameStatics")!.GetMethod("ResetAll")!.Invoke(null, null);
    }

    private static IEnumerable<StaticField> MutableStatics(Assembly asm)
    {
        foreach (var type in asm.GetTypes())
        {
            if (type.IsEnum || type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                if (!f.IsInitOnly || IsMutableCollection(f.FieldType)) yield return new StaticField(f);
            }
        }
    }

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

    /// <summary>One static: its initial value, a test value put in its place, and whether the reset put it back.</summary>
    private sealed class StaticField(FieldInfo field)
    {
        private readonly FieldInfo _f = field;
        private string _initial = "";
        private bool _disturbed;

        /// <summary>"Namespace.Type.name" (properties by their own name, not their backing field's).</summary>
        public string Name => _f.DeclaringType!.FullName!.Replace('+', '.') + "." + Member;
        /// <summary>"Type.name", as the dump names it.</summary>
        public string ShortName => _f.DeclaringType!.Name + "." + Member;
        private string Member => _f.Name.StartsWith('<') ? _f.Name[1.._f.Name.IndexOf('>')] : _f.Name;
        private bool IsProperty => _f.Name.StartsWith('<');

        /// <summary>A public value (number, flag, text, choice) of the game: shared state that scripts can read.</summary>
        public bool IsGameValue
        {
            get
            {
                if (_f.DeclaringType!.Assembly.GetName().Name != "CityDrive.Game") return false;
                bool isPublic = IsProperty ? _f.DeclaringType.GetProperty(Member, BindingFlags.Static | BindingFlags.Public)?.GetMethod?.IsPublic == true : _f.IsPublic;
                var t = Nullable.GetUnderlyingType(_f.FieldType) ?? _f.FieldType;
                return isPublic && _f.DeclaringType.IsPublic && (t.IsPrimitive || t.IsEnum || t == typeof(string));
            }
        }

        public void Disturb(List<string> problems)
        {
            try
            {
                RuntimeHelpers.RunClassConstructor(_f.DeclaringType!.TypeHandle);
                var value = _f.GetValue(null);
                _initial = Describe(value);
                if (_f.IsInitOnly) AddTo(value!);
                else _f.SetValue(null, TestValue(_f.FieldType, value));
                _disturbed = true;
            }
            catch (Exception e)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                problems.Add($"{Name}: the test cannot put a test value in it ({cause.GetType().Name}: {cause.Message}); " +
                             "if it needs no reset, add it to NotReset in this test with the reason.");
            }
        }

        public void CheckRestored(List<string> problems)
        {
            if (!_disturbed) return;
            var now = Describe(_f.GetValue(null));
            if (now == _initial) return;
            var owner = _f.DeclaringType!;
            while (owner.DeclaringType != null && owner.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) == null) owner = owner.DeclaringType;
            string where = _f.DeclaringType!.Assembly.GetName().Name == "CityDrive.Engine"
                ? $"put it back in {owner.Name}'s reset, called from EngineStatics.ResetAll (run whenever a runtime is built)"
                : owner.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) != null
                    ? $"put it back in {owner.Name}.ResetStatics()"
                    : $"give {owner.Name} an `internal static void ResetStatics()` that puts it back, and call it from GameStatics.ResetAll";
            problems.Add($"{Name} is not put back by the reset: it starts as {_initial} but stays {now} after a test changed it; {where}, " +
                         "or, if it must outlive a run, add it to NotReset in this test with the reason.");
        }

        private static void AddTo(object collection)
        {
            var t = collection.GetType();
            var args = t.GetGenericArguments();
            if (t.GetMethod("TryAdd", args) is { } tryAdd) tryAdd.Invoke(collection, args.Select(a => TestValue(a, null)).ToArray());
            else if (t.GetMethod("Add", args) is { } add) add.Invoke(collection, args.Select(a => TestValue(a, null)).ToArray());
            else if (t.GetMethod("Enqueue", args) is { } enqueue) enqueue.Invoke(collection, new[] { TestValue(args[0], null) });
            else throw new NotSupportedException($"no Add on {t.Name}");
        }

        /// <summary>A value of the type that differs from <paramref name="now"/>.</summary>
        private static object? TestValue(Type t, object? now)
        {
            if (t == typeof(bool)) return !(bool)(now ?? false);
            if (t == typeof(string)) return now == null ? "test value" : null;
            if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(now ?? 0) + 1);
            if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(now ?? 0) + 7, t);
            if (Nullable.GetUnderlyingType(t) is { } inner) return now == null ? TestValue(inner, Activator.CreateInstance(inner)) : null;
            if (t.IsValueType)
            {
                var copy = now ?? Activator.CreateInstance(t)!;
                var first = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).First(f => f.FieldType.IsPrimitive || f.FieldType.IsEnum);
                first.SetValue(copy, TestValue(first.FieldType, first.GetValue(copy)!));
                return copy;
            }
            if (now != null) return null;
            if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
            if (typeof(Delegate).IsAssignableFrom(t))
            {
                var invoke = t.GetMethod("Invoke")!;
                var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
                return Expression.Lambda(t, Expression.Default(invoke.ReturnType), ps).Compile();
            }
            return RuntimeHelpers.GetUninitializedObject(t);
        }

        /// <summary>The value in words, for comparison: contents of collections, the method of delegates, the next draws of random sources.</summary>
        private static string Describe(object? v, int depth = 0) => v switch
        {
            null => "null",
            string s => $"\"{s}\"",
            Delegate d => "delegate " + d.Method.DeclaringType?.Name + "." + d.Method.Name,
            System.Random r => $"a random source drawing {r.Next()}, {r.Next()}",
            System.Text.StringBuilder b => $"text \"{b}\"",
            IEnumerable e when depth < 2 => "[" + string.Join(", ", e.Cast<object?>().Select(x => Describe(x, depth + 1))) + "]",
            _ when v.GetType().IsValueType => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) + FieldsOf(v),
            _ => "a " + v.GetType().Name,
        };

        /// <summary>Structs that keep the default ToString are told apart by their fields.</summary>
        private static string FieldsOf(object v) =>
            v.GetType().GetMethod("ToString", Type.EmptyTypes)!.DeclaringType != typeof(ValueType) ? "" :
            " {" + string.Join(", ", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => Describe(f.GetValue(v), 2))) + "}";
    }

    /// <summary>Second copies of the engine and the game, with statics as their declarations make them.</summary>
    private sealed class FreshAssemblies() : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is "CityDrive.Engine" or "CityDrive.Game" ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}
