/*
 * Turns a runtime value into the text a template would hold for it. Of starts an empty buffer and
 * Write appends to it, picking a form by runtime type. Lists and plain objects call Write again
 * for their items and fields, so one buffer collects the nested result from left to right.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tandrel.Runtime.Content;

/// <summary>A field value written as content writes it, so a printed default can be pasted into a template.</summary>
internal static class ContentValueText
{
    public static string Of(object? value)
    {
        var text = new StringBuilder();
        Write(value, text);
        return text.ToString();
    }

    private static void Write(object? value, StringBuilder text)
    {
        switch (value)
        {
            case null: text.Append("null"); return;
            // Strings must be caught before the IEnumerable case, which would otherwise write them
            // as a list of characters.
            case string s: text.Append(JsonSerializer.Serialize(s)); return;
            case bool b: text.Append(b ? "true" : "false"); return;
            case float f: text.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: text.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case Enum e: text.Append(JsonSerializer.Serialize(e.ToString())); return;
            // The guard keeps this to primitives and decimal; other formattable values go on to
            // the later cases.
            case IFormattable n when value.GetType().IsPrimitive || value is decimal: text.Append(n.ToString(null, CultureInfo.InvariantCulture)); return;
            case Vector2 v: Numbers(text, v.x, v.y); return;
            case Vector3 v: Numbers(text, v.x, v.y, v.z); return;
            case Rect r: Numbers(text, r.x, r.y, r.width, r.height); return;
            case Color c: text.Append('"').Append(c.ToHex()).Append('"'); return;
            // Named things are written as their quoted name and not opened up field by field; a
            // component gives the name of its entity.
            case Template t: text.Append(JsonSerializer.Serialize(t.name)); return;
            case Sprite s: text.Append(JsonSerializer.Serialize(s.name)); return;
            case AudioClip a: text.Append(JsonSerializer.Serialize(a.name)); return;
            case Entity e: text.Append(JsonSerializer.Serialize(e.name)); return;
            case Component c: text.Append(JsonSerializer.Serialize(c.entity.name)); return;
            case IEnumerable list:
                text.Append('[');
                bool first = true;
                foreach (object? item in list)
                {
                    if (!first) text.Append(", ");
                    first = false;
                    Write(item, text);
                }
                text.Append(']');
                return;
        }
        text.Append("{ ");
        bool firstKey = true;
        foreach (var f in ContentFields.Of(value.GetType()).Values)
        {
            // Constants and readonly fields are left out.
            if (f.IsInitOnly || f.IsLiteral) continue;
            if (!firstKey) text.Append(", ");
            firstKey = false;
            text.Append(JsonSerializer.Serialize(f.Name)).Append(": ");
            Write(f.GetValue(value), text);
        }
        // With no field written, the opening "{ " closes as "{ }"; otherwise the result reads like
        // { "a": 1 }.
        text.Append(firstKey ? "}" : " }");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, so (1, 2.5) gives [1, 2.5].
    /// </summary>
    private static void Numbers(StringBuilder text, params float[] xs)
    {
        text.Append('[');
        for (int i = 0; i < xs.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(xs[i].ToString("R", CultureInfo.InvariantCulture));
        }
        text.Append(']');
    }
}
