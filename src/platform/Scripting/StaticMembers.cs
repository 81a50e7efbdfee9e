// "Class.field": a public static field (or settable static property) of a class in any
// loaded assembly, found by the class's simple name, read and written as script text.
using System.Globalization;
using System.Reflection;

namespace Velmo.Platform.Scripting;

/// <summary>
/// Wraps either a field or a property: exactly one of the two is set, since Find is the only caller
/// of the constructor and passes null for the other. The "property!" uses below rest on that.
/// </summary>
public sealed class StaticMember
{
    private readonly FieldInfo? staticField;
    private readonly PropertyInfo? property;

    private StaticMember(string name, Type owner, FieldInfo? f, PropertyInfo? p)
    {
        Name = name; Owner = owner; staticField = f; property = p;
    }

    public string Name { get; }
    public Type Owner { get; }
    public Type ValueType => staticField?.FieldType ?? property!.PropertyType;
    /// <summary>
    /// Refuses readonly fields (IsInitOnly), constants (IsLiteral) and properties without a public
    /// setter. Such members can still be read, so "expect value" works on them where "set" does
    /// not.
    /// </summary>
    public bool CanWrite => staticField != null ? !staticField.IsInitOnly && !staticField.IsLiteral : property!.SetMethod is { IsPublic: true };

    public object? Value
    {
        // The target is null because the member is static. Each read goes to the live member, so
        // nothing here goes stale as the game runs.
        get => staticField != null ? staticField.GetValue(null) : property!.GetValue(null);
        set
        {
            if (staticField != null) staticField.SetValue(null, value);
            else property!.SetValue(null, value);
        }
    }

    /// <summary>Finds "Class.member"; on failure <paramref name="problem"/> says what was found instead.</summary>
    public static StaticMember? Find(string qualified, out string problem)
    {
        // Needs a dot in the text, or the slice below throws; Script.CheckMember sees to that for
        // script lines. "Bank.Coins" gives class Bank and member Coins.
        int dot = qualified.LastIndexOf('.');
        var className = qualified[..dot];
        var memberName = qualified[(dot + 1)..];
        var types = TypesNamed(className);
        if (types.Count == 0) { problem = $"no class named {className} in the loaded assemblies"; return null; }

        var matches = new List<StaticMember>();
        foreach (var t in types)
        {
            // These flags leave out static members inherited from a base class, so a script has to
            // name the class that declares the member.
            var f = t.GetField(memberName, BindingFlags.Public | BindingFlags.Static);
            if (f != null) { matches.Add(new StaticMember(qualified, t, f, null)); continue; }
            var p = t.GetProperty(memberName, BindingFlags.Public | BindingFlags.Static);
            // Indexers need arguments, and Value needs a public getter, so other properties are
            // passed over.
            if (p != null && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                matches.Add(new StaticMember(qualified, t, null, p));
        }
        // Two classes may share a simple name as long as only one of them has the member; the name
        // is ambiguous only when several do.
        if (matches.Count == 1) { problem = ""; return matches[0]; }
        problem = matches.Count == 0
            ? $"{string.Join(" and ", types.Select(t => t.FullName))} has no public static field {memberName}"
            : $"{qualified} is ambiguous: {string.Join(", ", matches.Select(m => m.Owner.FullName))}";
        return null;
    }

    /// <summary>
    /// Keeps the types of each assembly after the first lookup. The list of assemblies is read
    /// afresh on each call, so one loaded later is still found.
    /// </summary>
    private static readonly Dictionary<Assembly, Type[]> TypeCache = new();

    private static List<Type> TypesNamed(string simpleName)
    {
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // A dynamic assembly can still gain types, which a cached list would miss.
            if (asm.IsDynamic) continue;
            Type[] types;
            // Dictionary is not safe for concurrent use, so lookup and fill share one lock. The
            // arrays are not changed once stored and can be searched outside it.
            lock (TypeCache)
            {
                if (!TypeCache.TryGetValue(asm, out types!))
                {
                    // When some types cannot be loaded, the exception still carries the others,
                    // with null in place of the failed ones, so one broken dependency does not
                    // hide a whole assembly.
                    try { types = asm.GetTypes(); }
                    catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                    TypeCache[asm] = types;
                }
            }
            foreach (var t in types)
                if (t.Name == simpleName && !t.ContainsGenericParameters) found.Add(t);
        }
        return found;
    }

    // ---- text forms ----

    /// <summary>Turns script text into a value of <paramref name="type"/>; null when the text does not fit.</summary>
    public static bool TryParse(string text, Type type, out object? value)
    {
        // A null value is also a valid result for nullable and reference types, so callers must go
        // by the returned bool.
        value = null;
        var ic = CultureInfo.InvariantCulture;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (text == "null") return true;
            type = underlying;
        }
        // Comes before the "null" rule at the end: for a string member, null is just a four-letter
        // text.
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool)) { if (Script.TryBool(text, out var b)) { value = b; return true; } return false; }
        if (type.IsEnum)
        {
            // The character test stops the comma-separated lists Enum.TryParse would accept, and
            // IsDefined stops numbers that match no member.
            if (text.All(char.IsAsciiLetterOrDigit) && Enum.TryParse(type, text, ignoreCase: true, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
            return false;
        }
        if (type == typeof(float))
        {
            if (float.TryParse(text, NumberStyles.Float, ic, out var f) && float.IsFinite(f)) { value = f; return true; }
            return false;
        }
        if (type == typeof(double))
        {
            if (double.TryParse(text, NumberStyles.Float, ic, out var d) && double.IsFinite(d)) { value = d; return true; }
            return false;
        }
        if (type == typeof(char)) { if (text.Length == 1) { value = text[0]; return true; } return false; }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            try
            {
                // Reading through decimal covers the whole range of long and ulong, and ChangeType
                // then applies the limits of the target. For a byte, "300" overflows and "1.5" is
                // a format error; both come back as false.
                value = Convert.ChangeType(decimal.Parse(text, NumberStyles.AllowLeadingSign, ic), type, ic);
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException) { return false; }
        }
        if (!type.IsValueType && text == "null") return true;
        return false;
    }

    /// <summary>
    /// The bool arm is needed because .NET would write "True", and scripts are compared with
    /// "true". Floats are written so that they read back to the same value.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        GameObject go => go.name,
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Whether the member's value equals the script's text, as its type compares.</summary>
    public bool Matches(string expected)
    {
        var actual = Value;
        var type = Nullable.GetUnderlyingType(ValueType) ?? ValueType;
        // Exact equality would fail for floats: 0.1f widened to double is about 0.10000000149, off
        // by 1.5e-9, well inside the tolerance of about 1e-7. A null value skips this and is
        // compared below.
        if (actual != null && (type == typeof(float) || type == typeof(double)))
        {
            if (!Script.TryNumber(expected, out var want)) return false;
            double have = Convert.ToDouble(actual, CultureInfo.InvariantCulture);
            // Relative, so that the pause scale (one millionth) never equals 0.
            return Math.Abs(have - want) <= 1e-6 * Math.Max(Math.Abs(have), Math.Abs(want));
        }
        // Types with no script form, such as an object reference, are compared by their Format
        // text, so a GameObject matches its name.
        if (type == typeof(string) || !TryParse(expected, ValueType, out var parsed))
            return Format(actual) == expected;
        // The parsed value has the member's own type, so the comparison is by value and not by
        // spelling: "05" matches an int of 5, and "TRUE" matches true.
        return Equals(actual, parsed);
    }
}
