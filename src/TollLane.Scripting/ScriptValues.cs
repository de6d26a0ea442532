/*
 * Lets a script reach game components by name, through reflection. Find picks a component from the
 * world by class and index, then Read fetches one of its members or Call runs one of its
 * operations, with Convert turning the script's words into arguments. Format turns a result back
 * into text, and ScriptRunner both prints that text and compares it in until. Text is parsed and
 * written in the invariant culture, so a script behaves alike on every machine. Mistakes in a
 * script surface as ScriptError, which the runner reports with its line.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using TollLane.Platform.Scene;

namespace TollLane.Scripting;

/// Reflection helpers for the script's call and print commands.
public static class ScriptValues
{
    /// <summary>
    /// Non-public members are included, so print and until can look at private state. Call uses its
    /// own flags and reaches public methods only.
    /// </summary>
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Matches the bare class name, case included, without its namespace. GameManager's assembly is
    /// searched first, so its class wins if World's assembly has one of the same name.
    /// </summary>
    public static Type ResolveType(string name)
    {
        foreach (var asm in new[] { typeof(TollLane.Game.Core.GameManager).Assembly, typeof(World).Assembly })
            foreach (var t in asm.GetTypes())
                if (t.Name == name && typeof(Component).IsAssignableFrom(t)) return t;
        throw new ScriptError("unknown component class '" + name + "'");
    }

    /// The index-th live component of the class, in scene order (inactive objects included).
    public static Component Find(World world, string typeName, string indexText)
    {
        var type = ResolveType(typeName);
        // A negative index parses but matches nothing, so it ends in the error below.
        int index = ParseInt(indexText, "index");
        int seen = 0;
        // Subclasses count as well: a base class name numbers all components derived from it in
        // one sequence. Index 1 passes over the first match and returns the second.
        foreach (var go in world.Objects)
            foreach (var c in go.Components)
                if (type.IsInstanceOfType(c) && c.IsAlive)
                {
                    if (seen == index) return c;
                    seen++;
                }
        // The loops have run to their end here, so seen is the full count of live matches.
        throw new ScriptError("there is no " + typeName + " " + index + " (the scene has " + seen + ")");
    }

    public static object? Call(Component target, string operation, string[] args)
    {
        // Chooses by name and number of arguments only; whether the words fit the parameter types
        // is found out by trying each candidate.
        var named = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == operation && m.GetParameters().Length == args.Length).ToList();
        // A type argument cannot be written in a script, nor can by-reference or span parameters be filled.
        var candidates = named.Where(m => !m.ContainsGenericParameters && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsByRefLike && !p.ParameterType.IsPointer)).ToList();
        // The name and count matched but nothing callable was left, so the message gives the
        // reason rather than claiming there is no such operation.
        if (candidates.Count == 0 && named.Count > 0)
            throw new ScriptError(target.GetType().Name + "." + operation + (named.Any(m => m.ContainsGenericParameters)
                ? " is a generic operation, which a script cannot call"
                : " takes arguments a script cannot pass"));
        if (candidates.Count == 0) throw new ScriptError(target.GetType().Name + " has no public operation " + operation + " taking " + args.Length + " argument(s)");
        ScriptError? last = null;
        foreach (var m in candidates)
        {
            try
            {
                var ps = m.GetParameters();
                var values = new object?[args.Length];
                // Every argument is converted before Invoke, so a word that does not fit stops
                // this overload before it has changed anything.
                for (int i = 0; i < args.Length; i++) values[i] = Convert(args[i], ps[i].ParameterType);
                if (m.ReturnType.IsByRefLike || m.ReturnType.IsByRef || m.ReturnType.IsPointer)
                    throw new ScriptError(target.GetType().Name + "." + operation + " returns a value a script cannot hold");
                // Invoke wraps what the method throws; unwrapping it puts the game's own message
                // in the script's error line.
                try { return m.Invoke(target, values); }
                catch (TargetInvocationException e) when (e.InnerException != null) { throw new ScriptError(operation + " failed: " + e.InnerException.Message); }
            }
            catch (ScriptError e) when (candidates.Count > 1) { last = e; }
        }
        // Reached only when there were several candidates and each failed; the last one's error is
        // reported. A lone candidate's error passes straight up from the loop.
        throw last ?? new ScriptError("no overload of " + operation + " fits the arguments");
    }

    public static object? Read(Component target, string member)
    {
        // Climbs from the actual class to its bases one level at a time, because reflection on a
        // derived class does not return the private members of its bases. The most derived member
        // wins when a name is hidden, and a field wins over a property at the same level.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(member, Members | BindingFlags.DeclaredOnly);
            if (f != null)
            {
                if (f.FieldType.IsPointer || f.FieldType.IsByRefLike) throw Unreadable(target, member);
                return f.GetValue(target);
            }
            var p = t.GetProperty(member, Members | BindingFlags.DeclaredOnly);
            // An indexer needs arguments a script has no way to give here, so it is passed over
            // and the search goes on in the base class.
            if (p != null && p.GetIndexParameters().Length == 0)
            {
                if (p.GetMethod == null || p.PropertyType.IsByRefLike || p.PropertyType.IsByRef || p.PropertyType.IsPointer)
                    throw Unreadable(target, member);
                try { return p.GetValue(target); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    // A getter runs game code, so its exception is unwrapped in the same way as in
                    // Call.
                    throw new ScriptError("reading " + target.GetType().Name + "." + member + " failed: " + e.InnerException.Message);
                }
            }
        }
        throw new ScriptError(target.GetType().Name + " has no field or property " + member);
    }

    static ScriptError Unreadable(Component target, string member) =>
        new(target.GetType().Name + "." + member + " cannot be read by a script (it is write-only, a span or a pointer)");

    /// <summary>
    /// A script argument is a single word, since the runner splits lines at white space, so a
    /// string passed by call holds no blanks.
    /// </summary>
    static object? Convert(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return ParseInt(text, "argument");
        if (type == typeof(float)) return ParseFloat(text);
        if (type == typeof(double)) return (double)ParseFloat(text);
        if (type == typeof(bool))
        {
            // Case is ignored here, so "True" is accepted, whereas enum names below must match in
            // case.
            if (bool.TryParse(text, out var b)) return b;
            throw new ScriptError("'" + text + "' is not true or false");
        }
        if (type.IsEnum)
        {
            if (Enum.TryParse(type, text, false, out var e)) return e;
            throw new ScriptError("'" + text + "' is not a " + type.Name);
        }
        throw new ScriptError("arguments of type " + type.Name + " cannot be written in a script");
    }

    public static int ParseInt(string text, string what)
    {
        // Takes a leading sign but no decimal point or digit grouping: "-5" parses, "1.5" and
        // "1,000" do not. The second parameter only names the value in the message.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw new ScriptError("'" + text + "' is not a whole number (" + what + ")");
    }

    public static float ParseFloat(string text)
    {
        // "1e99" is beyond a float and parses as infinity; the finite check refuses it, so callers
        // need not test for infinity or NaN.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new ScriptError("'" + text + "' is not a number");
    }

    /// <summary>
    /// The order of the cases matters, since the first that fits is taken. A string is also
    /// enumerable and would otherwise come out as a list of letters.
    /// </summary>
    public static string Format(object? value)
    {
        switch (value)
        {
            case null: return "none";
            // Lower case, because Compare matches text exactly and scripts write "== true", while
            // bool's own ToString gives "True".
            case bool b: return b ? "true" : "false";
            case float f: return f.ToString(CultureInfo.InvariantCulture);
            case double d: return d.ToString(CultureInfo.InvariantCulture);
            case string s: return s;
            case GameObject go: return go.Name;
            // A destroyed component reads as "none", just like null, so one until line can wait
            // for either.
            case Component c: return c.IsAlive ? c.GameObject.Name : "none";
            // Covers the other numbers, dates and enums; an enum comes out as its name.
            case IFormattable fm: return fm.ToString(null, CultureInfo.InvariantCulture);
            case IEnumerable e:
                var parts = new List<string>();
                // Items go through Format too, so a list of objects shows their names and nested
                // lists keep their brackets.
                foreach (var item in e) parts.Add(Format(item));
                return "[" + string.Join(", ", parts) + "]";
            default: return value.ToString() ?? "";
        }
    }
}
