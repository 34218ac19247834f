using TimberIsles.Autoplay;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Tests.Autoplay;

public class SurveyTests
{
    // A survey hands a reader only the types it names: one that looks at components without naming
    // their types would silently see nothing.
    [Fact]
    public void EveryReaderOfTheSurveyNamesTheTypesItLooksFor()
    {
        var readers = typeof(BotSkill).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(BotSkill)) || t.IsSubclassOf(typeof(CoinFlow))))
            .Where(t => t.GetMethod("Consider", new[] { typeof(Component) })!.DeclaringType == t)
            .ToList();
        Assert.NotEmpty(readers);
        foreach (var t in readers)
        {
            var reader = Activator.CreateInstance(t, nonPublic: true)!;
            var surveyed = (IReadOnlyList<Type>)t.GetProperty("Surveyed")!.GetValue(reader)!;
            Assert.True(surveyed.Count > 0, $"{t.Name} considers components but names no type");
        }
    }

    [Fact]
    public void TheFilterTakesDerivedTypesAndNothingElse()
    {
        var filter = new SurveyFilter(new[] { typeof(Collider), typeof(Collider) });
        Assert.True(filter.Wants(typeof(BoxCollider)));
        Assert.True(filter.Wants(typeof(BoxCollider))); // answered again from what it knows
        Assert.False(filter.Wants(typeof(Rigidbody)));
        Assert.False(filter.Wants(typeof(Component)));
    }
}
