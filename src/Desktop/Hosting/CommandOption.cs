using System.Globalization;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// One option of the command line: its name, the value it takes (none, a whole number in a
/// range, a text, one of a few words, a number in a range followed by a text, or a date), its line in the usage, and the field of <see cref="LaunchArguments"/>
/// it sets. The usage text and every parsing error come from these descriptions.
/// </summary>
public sealed class CommandOption
{
    private enum Kind
    {
        Switch,
        Number,
        Text,
        Choice,
        NumberThenText,
        Date,
    }

    private readonly Kind _kind;
    private readonly Func<LaunchArguments, string, int, LaunchArguments> _apply;
    private string SecondNeeds { get; init; } = "";
    private readonly string _needs;
    private readonly int _min;
    private readonly int _max;
    private IReadOnlyList<string> Choices { get; init; } = [];

    private CommandOption(Kind kind, string name, string? value, string? help, string needs, Func<LaunchArguments, string, int, LaunchArguments> apply, int min = 0, int max = 0)
    {
        _kind = kind;
        Name = name;
        Value = value;
        Help = help;
        _needs = needs;
        _apply = apply;
        _min = min;
        _max = max;
    }

    /// <summary>The option as typed, <c>--name</c>.</summary>
    public string Name { get; }

    /// <summary>A short second name, such as <c>-h</c>.</summary>
    public string? Alias { get; private init; }

    /// <summary>The value's placeholder in the usage (<c>N</c>, <c>FILE</c>); null for an option that takes none.</summary>
    public string? Value { get; }

    /// <summary>What the option does, for the usage; null keeps it out of the usage (options for tools and tests).</summary>
    public string? Help { get; }

    public bool TakesValue => _kind != Kind.Switch;

    /// <summary>True for an option followed by two values, a number and then a text.</summary>
    public bool TakesTwoValues => _kind == Kind.NumberThenText;

    /// <summary>An option without a value: being there is what it says.</summary>
    public static CommandOption Switch(string name, string? help, Func<LaunchArguments, LaunchArguments> apply, string? alias = null) =>
        new(Kind.Switch, name, null, help, "", (a, _, _) => apply(a)) { Alias = alias };

    /// <summary>An option taking a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static CommandOption Number(string name, string value, int min, int max, string? help, Func<LaunchArguments, int, LaunchArguments> apply) =>
        new(Kind.Number, name, value, help, "a number", (a, _, n) => apply(a, n), min, max);

    /// <summary>An option taking a text that may not be empty; <paramref name="needs"/> names it in the error ("a folder").</summary>
    public static CommandOption Text(string name, string value, string needs, string? help, Func<LaunchArguments, string, LaunchArguments> apply) =>
        new(Kind.Text, name, value, help, needs, (a, text, _) => apply(a, text));

    /// <summary>An option taking one of <paramref name="choices"/>, as written there.</summary>
    public static CommandOption Choice(string name, string value, IReadOnlyList<string> choices, string? help, Func<LaunchArguments, string, LaunchArguments> apply) =>
        new(Kind.Choice, name, value, help, "one of " + string.Join(", ", choices), (a, text, _) => apply(a, text)) { Choices = choices };

    /// <summary>An option taking a whole number from <paramref name="min"/> to <paramref name="max"/> and then a text, <c>--name N FILE</c>.</summary>
    public static CommandOption NumberThenText(string name, string value, int min, int max, string textNeeds, string? help, Func<LaunchArguments, int, string, LaunchArguments> apply) =>
        new(Kind.NumberThenText, name, value, help, "a number", (a, text, n) => apply(a, n, text), min, max) { SecondNeeds = textNeeds };

    /// <summary>An option taking a calendar date written as <c>YYYY-MM-DD</c>.</summary>
    public static CommandOption Date(string name, string value, string? help, Func<LaunchArguments, DateOnly, LaunchArguments> apply) =>
        new(Kind.Date, name, value, help, "a date as YYYY-MM-DD", (a, text, _) => apply(a, DateOnly.ParseExact(text, DateFormat, CultureInfo.InvariantCulture)));

    private const string DateFormat = "yyyy-MM-dd";

    public bool IsCalled(string name) => name == Name || name == Alias;

    /// <summary>Reads the option's value into <paramref name="arguments"/>; on failure <paramref name="error"/> says why and the result is null.</summary>
    /// <param name="second">The second value of an option that takes two.</param>
    public LaunchArguments? Read(LaunchArguments arguments, string? text, out string? error, string? second = null)
    {
        error = null;
        switch (_kind)
        {
            case Kind.NumberThenText when !string.IsNullOrEmpty(text):
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var first) || first < _min || first > _max)
                {
                    error = $"{Name} must be followed by {WhatNumber(IsWholeNumber(text))}, not '{text}'";
                    return null;
                }
                if (string.IsNullOrEmpty(second))
                {
                    error = $"{Name} needs {SecondNeeds} after the number ({Name} {Value})";
                    return null;
                }
                return _apply(arguments, second, first);
            case Kind.Switch:
                return _apply(arguments, "", 0);
            case Kind.Text when !string.IsNullOrEmpty(text):
                return _apply(arguments, text, 0);
            case Kind.Date when !string.IsNullOrEmpty(text):
                if (DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    return _apply(arguments, text, 0);
                error = $"{Name} must be followed by {_needs}, not '{text}'";
                return null;
            case Kind.Choice when !string.IsNullOrEmpty(text):
                if (Choices.Contains(text, StringComparer.Ordinal))
                    return _apply(arguments, text, 0);
                error = $"{Name} must be {_needs}, not '{text}'";
                return null;
            case Kind.Number when !string.IsNullOrEmpty(text):
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && number >= _min && number <= _max)
                    return _apply(arguments, text, number);
                error = $"{Name} must be {WhatNumber(IsWholeNumber(text))}, not '{text}'";
                return null;
            default:
                error = $"{Name} needs {_needs}";
                return null;
        }
    }

    /// <summary>What the number must be; one beyond 32 bits hears the range even where any whole number would do.</summary>
    private string WhatNumber(bool wholeNumber) =>
        _min == int.MinValue && _max == int.MaxValue && !wholeNumber
            ? "a whole number"
            : _max == int.MaxValue && _min != int.MinValue
                ? $"a whole number of at least {_min}"
                : $"a whole number from {_min} to {_max}";

    private static bool IsWholeNumber(string text)
    {
        var digits = text.StartsWith('-') || text.StartsWith('+') ? text.AsSpan(1) : text.AsSpan();
        if (digits.IsEmpty)
            return false;
        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
