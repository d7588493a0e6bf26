/*
 * Takes events and user properties from static calls, keeps them in memory for inspection and
 * appends each one to a JSON lines file. The static class wraps single values in a Parameter and
 * hands everything to the simulation of the current services. There an event is checked, copied,
 * stored under the lock and then written with the type of each value beside it. Events and user
 * properties share one lock, the event list itself.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Firebase;

/// <summary>One event parameter; keeps the type of its value (text, 64-bit integer or double).</summary>
public sealed class Parameter
{
    public string Name { get; }
    public object Value { get; }

    /// <summary>
    /// The cast to object selects the private constructor, where the null checks are. As that one
    /// is private, a Value can only be a string, long or double.
    /// </summary>
    public Parameter(string name, string value) : this(name, (object)value) { }
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }

    private Parameter(string name, object value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name), "a parameter needs a name");
        Value = value ?? throw new ArgumentNullException(nameof(value), $"parameter '{name}' has no value");
    }

    /// <summary>
    /// The last case can stand for double because the constructors admit no fourth type.
    /// </summary>
    public string TypeName => Value switch { string => "string", long => "long", _ => "double" };

    /// <summary>
    /// Invariant culture keeps the text the same on every machine: 1.5 gives "1.5", even where the
    /// local decimal sign is a comma.
    /// </summary>
    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>An event as the analytics service received it.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<Parameter> Parameters, double GameTime)
{
    /// <summary>
    /// With a repeated name the first parameter wins; an absent name gives null.
    /// </summary>
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Name == parameter)?.Value;
}

/// <summary>Analytics: events with ordered, typed parameters and user properties.</summary>
public static class FirebaseAnalytics
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";
    public const string ParameterSuccess = "success";
    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";

    public static void LogEvent(string name) => Sim.Record(name, Array.Empty<Parameter>());
    public static void LogEvent(string name, string parameterName, string parameterValue) => Sim.Record(name, [new Parameter(parameterName, parameterValue)]);
    /// <summary>
    /// An int argument also lands here, as C# prefers long to double for it: 3 is stored as the
    /// long 3, while 3f goes to the double overload.
    /// </summary>
    public static void LogEvent(string name, string parameterName, long parameterValue) => Sim.Record(name, [new Parameter(parameterName, parameterValue)]);
    public static void LogEvent(string name, string parameterName, double parameterValue) => Sim.Record(name, [new Parameter(parameterName, parameterValue)]);
    public static void LogEvent(string name, params Parameter[] parameters) => Sim.Record(name, parameters);

    public static void SetUserProperty(string name, string? value) => Sim.SetUserProperty(name, value);

    /// <summary>
    /// Looked up on each call, so an event goes to the services that are current at that moment.
    /// </summary>
    private static AnalyticsSimulation Sim => SimulatedServices.Current.Analytics;
}

/// <summary>What the analytics service received. Written as JSON lines to "analytics.jsonl" in the data
/// folder; safe from any thread.</summary>
public sealed class AnalyticsSimulation
{
    private readonly SimulatedServices _services;
    private readonly List<LoggedEvent> _events = new();
    private readonly Dictionary<string, string?> _userProperties = new();
    private readonly JsonLinesFile _file;

    internal AnalyticsSimulation(SimulatedServices services)
    {
        _services = services;
        _file = new JsonLinesFile(() => services.Runtime.DataPath, "analytics.jsonl");
    }

    public IReadOnlyList<LoggedEvent> Events { get { lock (_events) return _events.ToArray(); } }

    /// <summary>
    /// Copied under the same lock that SetUserProperty takes, so later changes do not show in the
    /// returned dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, string?> UserProperties { get { lock (_events) return new Dictionary<string, string?>(_userProperties); } }

    public string FilePath => Path.Combine(_services.Runtime.DataPath, "analytics.jsonl");

    internal void Record(string name, Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        // All checks run before anything is stored, so a null among the parameters throws without
        // leaving a partial event in the list or the file.
        foreach (var p in parameters) ArgumentNullException.ThrowIfNull(p, nameof(parameters));
        WarnIfRejected("event", name);
        // A caller may pass its own array and reuse it afterwards; the stored event must not
        // change with it. Copying the references is enough because a Parameter has no setters.
        var copy = parameters.ToArray();
        double t = _services.Runtime.GameTime;
        lock (_events) _events.Add(new LoggedEvent(name, copy, t));

        var list = new JsonArray();
        foreach (var p in copy)
        {
            // Each case converts from the concrete type, so a long is written as a JSON integer
            // and a string as JSON text.
            JsonNode? v = p.Value switch { string s => s, long l => l, double d => d, _ => null };
            list.Add(new JsonObject { ["name"] = p.Name, ["type"] = p.TypeName, ["value"] = v });
        }
        _file.Append(new JsonObject { ["t"] = t, ["event"] = name, ["params"] = list });
    }

    internal void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A null value is stored under its key rather than removing the entry, and is written to
        // the file as JSON null.
        lock (_events) _userProperties[name] = value;
        _file.Append(new JsonObject { ["t"] = _services.Runtime.GameTime, ["userProperty"] = name, ["value"] = value });
    }

    // the real service drops such names later; here they are accepted with a warning
    private static void WarnIfRejected(string kind, string name)
    {
        // The length test comes first, so an empty name never reaches name[0]. "level_start"
        // passes with 11 characters; "1st_try" warns because it starts with a digit, and so does
        // any name of 41 characters.
        bool ok = name.Length is > 0 and <= 40 && char.IsAsciiLetter(name[0]);
        // With &= a single bad character, such as a space or hyphen, leaves ok false for the rest
        // of the loop.
        foreach (char c in name) ok &= char.IsAsciiLetterOrDigit(c) || c == '_';
        if (!ok) Log.Warning($"Analytics: the {kind} name \"{name}\" would be rejected by the service");
    }
}
