namespace TimberIsles.Autoplay;

/// <summary>Which component types a survey hands over: those its readers look for, derived types included.</summary>
public sealed class SurveyFilter
{
    readonly Type[] _types;
    readonly Dictionary<Type, bool> _answers = new();

    public SurveyFilter(IEnumerable<Type> types)
    {
        _types = types.Distinct().ToArray();
        Wants = type =>
        {
            if (_answers.TryGetValue(type, out var wanted)) return wanted;
            wanted = Array.Exists(_types, type.IsAssignableTo);
            _answers.Add(type, wanted);
            return wanted;
        };
    }

    public Func<Type, bool> Wants { get; }
}
