/*
 * Each dump runs top-down: Write emits the frame header and a flat array of objects, WriteObject
 * emits one object, and WriteBehaviour emits one behaviour from a reflected member list. Describe
 * builds that list on a type's first use and Members caches it for later dumps. IsSimple and
 * IsScalar decide by declared type which members are listed, and WriteValue then picks the JSON
 * form from the runtime value, so a kind added to one usually needs a case in the other. The file
 * and string entry points differ only in the stream they hand to Write.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Stopline.Platform.Frames;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Tools;

/// <summary>
/// Writes the current scene as JSON: every object (inactive ones too, in depth-first pre-order)
/// with its path, active flags, tag, world position and Euler angles, and each behaviour's type,
/// enabled flag and public fields and properties of simple kinds (numbers, bools, texts, enums,
/// vectors, colours; object and behaviour references as object paths; arrays and lists of those).
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Keyed by the behaviour's concrete type. Reflection results hold no instance, so one entry
    /// serves all behaviours of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Member[]> Members = new();

    public static void WriteFile(Engine engine, string path)
    {
        // Made absolute first, so a bare file name still yields a folder to create;
        // GetDirectoryName gives null only for a root.
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        Write(engine, stream);
    }

    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        // Write disposes its JSON writer before returning, so the buffered bytes are already in
        // the stream when it is read back.
        Write(engine, stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(Engine engine, Stream stream)
    {
        // Disposing the writer flushes it but leaves the stream open; the caller owns the stream.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", engine.CurrentSceneName);
        w.WriteNumber("frame", engine.Time.FrameCount);
        WriteNumber(w, "unscaledTime", engine.Time.UnscaledTime);
        WriteNumber(w, "timeScale", engine.Time.TimeScale);
        w.WriteStartArray("objects");
        // With no scene loaded the dump is still valid JSON, with an empty "objects" array.
        var scene = engine.CurrentScene;
        if (scene != null)
            foreach (var o in scene.AllObjects(activeOnly: false)) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Objects are not nested under their parents; the hierarchy shows only in each path. Each
    /// property name must be followed by exactly one value, or the writer throws.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        w.WriteString("tag", o.Tag);
        w.WritePropertyName("position");
        WriteVector(w, o.Position);
        w.WritePropertyName("eulerAngles");
        WriteVector(w, o.EulerAngles);
        w.WriteStartArray("behaviours");
        foreach (var b in o.Behaviours) WriteBehaviour(w, b);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteBehaviour(Utf8JsonWriter w, Behaviour b)
    {
        w.WriteStartObject();
        w.WriteString("type", b.GetType().Name);
        w.WriteBoolean("enabled", b.Enabled);
        // The runtime type is used, so members of the derived class are found. The list is walked
        // twice because fields and properties go into two separate JSON objects.
        var members = Members.GetOrAdd(b.GetType(), Describe);
        w.WriteStartObject("fields");
        foreach (var m in members)
            if (m.IsField) WriteMember(w, b, m);
        w.WriteEndObject();
        w.WriteStartObject("properties");
        foreach (var m in members)
            if (!m.IsField) WriteMember(w, b, m);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter w, Behaviour b, Member m)
    {
        object? value;
        // The value is read before its name is written: a getter that throws then drops just this
        // member, whereas a name already written would be left without a value.
        try { value = m.Read(b); }
        catch (Exception) { return; }
        w.WritePropertyName(m.Name);
        WriteValue(w, value);
    }

    /// <summary>
    /// Read takes the behaviour instance and returns the boxed value, so fields and properties are
    /// read alike.
    /// </summary>
    private sealed record Member(string Name, bool IsField, Func<object, object?> Read);

    private static Member[] Describe(Type type)
    {
        var list = new List<Member>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (IsSimple(f.FieldType)) list.Add(new Member(f.Name, true, f.GetValue));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Properties declared by Behaviour itself are skipped, while those of classes between
            // it and the concrete type stay. Indexers need arguments, so they cannot be read here.
            if (p.DeclaringType == typeof(Behaviour) || p.GetIndexParameters().Length > 0) continue;
            // Returns public getters only, so a property with a private getter or none is left
            // out.
            var getter = p.GetGetMethod();
            if (getter == null || !IsSimple(p.PropertyType)) continue;
            list.Add(new Member(p.Name, false, p.GetValue));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Collections go one level deep: float[] and List&lt;float&gt; pass, but float[,] fails on its
    /// rank and float[][] because its element is itself an array.
    /// </summary>
    private static bool IsSimple(Type t)
    {
        if (IsScalar(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsScalar(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsScalar(t.GetGenericArguments()[0]);
        return false;
    }

    private static bool IsScalar(Type t)
    {
        // An int? is judged as int; when boxed it becomes a plain int or null, so WriteValue needs
        // no nullable cases.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        return u.IsPrimitive || u.IsEnum || u == typeof(string) || u == typeof(decimal)
            || u == typeof(Vector2) || u == typeof(Vector3) || u == typeof(Vector4) || u == typeof(Quaternion)
            || u == typeof(Rgba) || u == typeof(ShapeBands) || typeof(SceneObject).IsAssignableFrom(u) || typeof(Behaviour).IsAssignableFrom(u);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        // Case order matters: a string is also IEnumerable, and bool and char are also
        // IConvertible, so 'A' would come out as 65 if the general integer case came first.
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: WriteNumberValue(w, f); break;
            case double d: WriteNumberValue(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case long l: w.WriteNumberValue(l); break;
            // Kept apart from the general integer case, since ToInt64 overflows for values above
            // long.MaxValue.
            case ulong ul: w.WriteNumberValue(ul); break;
            case IConvertible n when v.GetType().IsPrimitive: w.WriteNumberValue(n.ToInt64(null)); break;
            case Vector2 v2: w.WriteStartArray(); WriteNumberValue(w, v2.X); WriteNumberValue(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: WriteVector(w, v3); break;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); break;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); break;
            case Rgba c: WriteFloats(w, c.R, c.G, c.B, c.A); break;
            case ShapeBands bands: WriteBands(w, bands); break;
            case SceneObject o: w.WriteStringValue(o.Path); break;
            // Written as the owner's path, so two behaviours on one object give the same text.
            case Behaviour b: if (b.Owner == null) w.WriteNullValue(); else w.WriteStringValue(b.Owner.Path); break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    private static void WriteBands(Utf8JsonWriter w, ShapeBands bands)
    {
        w.WriteStartObject();
        w.WriteNumber("count", bands.Count);
        // Without bands the result is just {"count": 0}.
        if (bands.Count != 0)
        {
            w.WritePropertyName("color");
            WriteFloats(w, bands.Color.R, bands.Color.G, bands.Color.B, bands.Color.A);
            w.WritePropertyName("lowest");
            WriteNumberValue(w, bands.Lowest);
            w.WritePropertyName("spacing");
            WriteNumberValue(w, bands.Spacing);
            w.WritePropertyName("height");
            WriteNumberValue(w, bands.Height);
            w.WritePropertyName("overhang");
            WriteNumberValue(w, bands.Overhang);
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteNumberValue(w, v.X);
        WriteNumberValue(w, v.Y);
        WriteNumberValue(w, v.Z);
        w.WriteEndArray();
    }

    private static void WriteFloats(Utf8JsonWriter w, float a, float b, float c, float d)
    {
        w.WriteStartArray();
        WriteNumberValue(w, a);
        WriteNumberValue(w, b);
        WriteNumberValue(w, c);
        WriteNumberValue(w, d);
        w.WriteEndArray();
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        // The parameter is a double, so the double overload is chosen here.
        WriteNumberValue(w, value);
    }

    // JSON has no NaN or infinity; such values are written as texts so the dump stays valid.
    private static void WriteNumberValue(Utf8JsonWriter w, float f)
    {
        // Floats have their own overload because widening to double would write 0.1f as
        // 0.10000000149011612.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteNumberValue(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
