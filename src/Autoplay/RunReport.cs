/*
 * Collects a run's results as named fields and turns them into indented JSON text. Set and SetPath
 * fill one insertion-ordered list, with SetPath descending into nested reports that are fields
 * themselves. ToJson then hands the root report to the recursive Write, which picks the JSON form
 * from a value's runtime type. Values are stored as given and only converted at that point, so a
 * map or list changed after Set shows its later content.
 */
using System.Text;
using System.Text.Json;

namespace Slidefire.Autoplay
{
    /// <summary>
    /// The JSON object a headless run writes at its end: named fields in the order they were
    /// first set, values of plain kinds, nested reports, maps and lists.
    /// </summary>
    public sealed class RunReport
    {
        private readonly List<KeyValuePair<string, object?>> fields = new();

        public IReadOnlyList<KeyValuePair<string, object?>> Fields => fields;

        /// <summary>Sets a field: numbers, booleans, text, nested reports, or maps of text to any of those.</summary>
        public RunReport Set(string name, object? value)
        {
            // A linear search keeps names unique and case-sensitive; replacing in place means a
            // field set again keeps its first position in the output.
            for (int i = 0; i < fields.Count; i++)
            {
                if (fields[i].Key != name) continue;
                fields[i] = new KeyValuePair<string, object?>(name, value);
                return this;
            }
            fields.Add(new KeyValuePair<string, object?>(name, value));
            return this;
        }

        /// <summary>
        /// Returns null both for a name that was never set and for a field holding null.
        /// </summary>
        public object? Get(string name)
        {
            foreach (var f in fields) if (f.Key == name) return f.Value;
            return null;
        }

        /// <summary>Sets a field by a dotted path: "ads.interstitials" sets "interstitials" of the nested "ads".</summary>
        public RunReport SetPath(string path, object? value)
        {
            int dot = path.IndexOf('.');
            if (dot < 0) return Set(path, value);
            string head = path[..dot];
            // A head that is missing or holds something other than a report gets a new report,
            // which replaces the old value. For "a.b.c" this finds or makes "a", then the
            // recursion does the same for "b" and sets "c" there.
            if (Get(head) is not RunReport nested) Set(head, nested = new RunReport());
            nested.SetPath(path[(dot + 1)..], value);
            return this;
        }

        public string ToJson()
        {
            using var buffer = new MemoryStream();
            // The writer buffers its output, so its block must end, which flushes it, before the
            // stream is read.
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                Write(writer, this);
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static void Write(Utf8JsonWriter writer, object? value)
        {
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case bool b: writer.WriteBooleanValue(b); break;
                case int i: writer.WriteNumberValue(i); break;
                case long l: writer.WriteNumberValue(l); break;
                // Rounding to four places happens only here, so Get still returns the full value.
                // The number must be finite: the JSON writer throws on NaN and infinity.
                case float f: writer.WriteNumberValue(Math.Round(f, 4)); break;
                case double d: writer.WriteNumberValue(Math.Round(d, 4)); break;
                case string s: writer.WriteStringValue(s); break;
                case RunReport r:
                    writer.WriteStartObject();
                    foreach (var (k, v) in r.fields)
                    {
                        writer.WritePropertyName(k);
                        Write(writer, v);
                    }
                    writer.WriteEndObject();
                    break;
                // Case order matters: strings and maps are enumerable too, so both must be matched
                // before the list case, or they would come out as arrays.
                case System.Collections.IDictionary map:
                    writer.WriteStartObject();
                    foreach (System.Collections.DictionaryEntry e in map)
                    {
                        writer.WritePropertyName(Convert.ToString(e.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                        Write(writer, e.Value);
                    }
                    writer.WriteEndObject();
                    break;
                case System.Collections.IEnumerable list:
                    writer.WriteStartArray();
                    foreach (var item in list) Write(writer, item);
                    writer.WriteEndArray();
                    break;
                default: writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
