using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using TimberIsles.Engine.Events;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

public class NewGameTests : GameStatics
{
    const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Every static field of the game that a game can change: the assignable ones (auto-properties'
    // included) and the static events, whose subscribers are state. Read-only fields of any other
    // kind are the game's constants (looks, tables); the compiler's own caches are left out.
    static IEnumerable<FieldInfo> Fields(Func<FieldInfo, bool> which) =>
        typeof(NewGame).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && which(f));

    static List<FieldInfo> Assignable() => Fields(f => !f.IsInitOnly).ToList();

    static List<StaticEvent> Events() =>
        Fields(f => f.IsInitOnly && f.FieldType == typeof(StaticEvent)).Select(f => (StaticEvent)f.GetValue(null)!).ToList();

    static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    [Fact]
    public void Building_a_new_game_puts_back_every_static_the_last_one_changed()
    {
        NewGame.ResetStatics();
        var fields = Assignable();
        // The search finds what it is meant to: the singletons, the developer panel's speed, the events.
        Assert.Contains(fields, f => Name(f) == "Player.instance");
        Assert.Contains(fields, f => Name(f) == "CheatWindow.StdGameSpeed");
        Assert.NotEmpty(Events());
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        var planted = new Dictionary<FieldInfo, object>();
        foreach (var f in fields)
        {
            planted[f] = Other(f.FieldType, fresh[f]);
            f.SetValue(null, planted[f]);
        }
        foreach (var e in Events()) e.Subscribe(static () => { });

        NewGame.ResetStatics();

        var kept = fields.Where(f => !PutBack(fresh[f], planted[f], f.GetValue(null))).Select(Name).ToList();
        Assert.True(kept.Count == 0, "a new game keeps the last one's " + string.Join(", ", kept));
        Assert.All(Events(), e => Assert.Equal(0, e.Count));
    }

    // Back to what a fresh game has: the same value, or an object of the same kind that is not the one planted.
    static bool PutBack(object? fresh, object planted, object? now)
    {
        if (fresh == null) return now == null;
        if (fresh.GetType().IsValueType || fresh is string) return Equals(fresh, now);
        return now != null && now.GetType() == fresh.GetType() && !ReferenceEquals(now, planted);
    }

    // A value of the field's type that differs from the fresh one.
    static object Other(Type type, object? fresh)
    {
        if (type == typeof(bool)) return !(bool)fresh!;
        if (type == typeof(int)) return (int)fresh! + 7;
        if (type == typeof(long)) return (long)fresh! + 7;
        if (type == typeof(float)) return (float)fresh! + 7f;
        if (type == typeof(double)) return (double)fresh! + 7.0;
        if (type == typeof(string)) return (string?)fresh + " planted";
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().First(v => !v.Equals(fresh));
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>))
            return Array.CreateInstance(type.GetGenericArguments()[0], 1);
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(Nothing));
        if (!type.IsAbstract && !type.IsValueType) return RuntimeHelpers.GetUninitializedObject(type);
        throw new InvalidOperationException($"no other value for a static of type {type}: teach this test one");
    }

    /// <summary>Stands for any service; it is never called, only held.</summary>
    public class Nothing : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
