/*
 * Turns one UTF-8 JSON message into an array of touches, all or nothing. Parse builds a temporary
 * document, Read checks the outer shape and count, and ReadTouch converts each entry through
 * PhaseOf and Fraction. Those helpers answer null for a bad value, which Read turns into an error
 * text and a null result. No state is kept between calls.
 */
using System.Text.Json;

/// <summary>
/// Reads the page's text messages: <c>{"touches":[{"id":0,"phase":"began","x":0.5,"y":0.25}, …]}</c>, at most
/// <see cref="MaxTouches"/> entries. Positions outside the page are clamped onto it. Any thread.
/// </summary>
public static class TouchBridgeMessage
{
    public const int MaxTouches = 10;

    /// <summary>The message's touches, or null with the reason it is not one.</summary>
    public static TouchBridgeTouch[]? Parse(ReadOnlySpan<byte> utf8, out string? error)
    {
        error = null;
        try
        {
            // A valid message nests three levels (object, array, touch); anything deeper than four
            // throws JsonException and is reported as not JSON.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            // The touches are plain values copied out, so they outlive the document disposed here.
            return Read(doc.RootElement, out error);
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message.Split('.')[0];
            return null;
        }
    }

    static TouchBridgeTouch[]? Read(JsonElement root, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("touches", out var list) || list.ValueKind != JsonValueKind.Array)
            return Fail("expected an object with a \"touches\" array", out error);
        int count = list.GetArrayLength();
        // Checked before the array is allocated: 10 touches pass, while 0 or 11 fail.
        if (count == 0 || count > MaxTouches) return Fail($"expected 1 to {MaxTouches} touches, got {count}", out error);
        var touches = new TouchBridgeTouch[count];
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (ReadTouch(item) is not { } touch) return Fail($"touch {i} needs a whole \"id\", a \"phase\" and numbers \"x\" and \"y\"", out error);
            touches[i++] = touch;
        }
        return touches;
    }

    static TouchBridgeTouch? ReadTouch(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        // The kind is tested first because TryGetInt64 throws on a non-number; 1.5 fails.
        if (!item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out long touchId)) return null;
        if (!item.TryGetProperty("phase", out var p) || PhaseOf(p) is not { } phase) return null;
        if (Fraction(item, "x") is not { } x || Fraction(item, "y") is not { } y) return null;
        return new TouchBridgeTouch(touchId, phase, x, y);
    }

    /// <summary>
    /// Matching is case-sensitive, so "Began" gives null and rejects the message.
    /// </summary>
    static TouchBridgePhase? PhaseOf(JsonElement p) => p.ValueKind != JsonValueKind.String ? null : p.GetString() switch
    {
        "began" => TouchBridgePhase.Began,
        "moved" => TouchBridgePhase.Moved,
        "ended" => TouchBridgePhase.Ended,
        "canceled" => TouchBridgePhase.Canceled,
        _ => null,
    };

    static float? Fraction(JsonElement item, string name)
    {
        // Infinity is refused here, since Clamp would turn it into 1.
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            return null;
        // 1.2 becomes 1 and -0.1 becomes 0.
        return (float)Math.Clamp(d, 0, 1);
    }

    static TouchBridgeTouch[]? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }
}
