using System.Text;
using System.Text.Json;

namespace Kits.Analytics;

/// <summary>Appends events as one JSON object per line: {"time":…,"event":…,"params":{name: value}}. Main thread.</summary>
static class JsonLinesAnalyticsFile
{
    public static void Append(string path, AnalyticsEvent e)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(path, ToJson(e) + "\n", Encoding.UTF8);
    }

    public static string ToJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Timestamp);
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            if (e.IntValue is { } n) w.WriteNumber(e.ParameterName, n);
            else w.WriteString(e.ParameterName, e.TextValue);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
