/*
 * Turns a GameSettings into indented JSON and back, and both directions must agree on the field
 * names and enum names spelled here. Write goes through the public getters, while Read stores
 * through the internal Load methods, which neither save nor raise Changed. Values pass through the
 * small typed readers below, which check a field's kind and leave range limits to GameSettings.
 * Read fills the object step by step, so an exception can leave it half changed; GameSettings.Load
 * then restores every default.
 */
using System.Text.Json;
using Ragbrawl.Platform;

/// <summary>
/// The settings file's format: one JSON object with a field per setting and the key bindings by action name. A field
/// that is missing keeps its default (a file from an older build); a field of the wrong kind, or a key or button
/// this build does not know, makes the file damaged. Unknown fields are ignored.
/// </summary>
internal static class SettingsJson
{
    public const int Version = 1;

    public static void Write(Stream stream, GameSettings s)
    {
        // Output is buffered, and disposing the writer at the end of the method flushes it to the
        // stream; the stream itself stays open for the caller.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteNumber("windowWidth", s.WindowWidth);
        w.WriteNumber("windowHeight", s.WindowHeight);
        w.WriteBoolean("vsync", s.Vsync);
        w.WriteNumber("frameRateCap", s.FrameRateCap);
        // A float widened to double shows its rounding error, so 0.8f would be written as
        // 0.800000011920929; three decimals give 0.8.
        w.WriteNumber("masterVolume", Math.Round(s.MasterVolume, 3));
        w.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 3));
        w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
        w.WriteBoolean("cameraShake", s.CameraShake);
        w.WriteBoolean("reducedFlashing", s.ReducedFlashing);
        w.WriteBoolean("showTornOffParts", s.ShowTornOffParts);
        // Enums are stored by member name, so renaming a member makes files that hold the old
        // value unreadable, while reordering members does no harm.
        w.WriteString("camera", s.CameraMode.ToString());
        w.WriteBoolean("hitsHurtYou", s.HitsHurtYou);
        w.WriteBoolean("partyAiFighters", s.PartyAiFighters);
        w.WriteStartObject("partyKeys");
        for (int set = 0; set < PartyKeySets.Sets; set++)
        {
            w.WriteStartObject(PartySetName(set));
            foreach (var a in PartyKeySets.Actions)
            {
                var k = s.PartyKeys.GetKey(set, a);
                if (k == Key.None) w.WriteNull(a.ToString());
                else w.WriteString(a.ToString(), k.ToString());
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteStartObject("keyboard");
        foreach (var a in KeyBindings.Actions)
        {
            w.WriteStartArray(a.ToString());
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var k = s.Bindings.GetKey(a, slot);
                // Empty slots are skipped, so the list holds zero to two names, and a key held
                // only in the second slot comes back in the first.
                if (k != Key.None) w.WriteStringValue(k.ToString());
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("gamepad");
        foreach (var a in KeyBindings.Actions)
        {
            if (s.Bindings.GetButton(a) is { } b) w.WriteString(a.ToString(), b.ToString());
            else w.WriteNull(a.ToString());
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Reads a file into <paramref name="s"/>; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is damaged.</summary>
    public static void Read(byte[] bytes, GameSettings s)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        // The current values serve as fallbacks for missing fields. All arguments are evaluated
        // before the call, so a field of the wrong kind throws before any of these is stored.
        // Several neighbours are bools, so the compiler won't notice two in the wrong order.
        s.LoadValues(
            Bool(root, "fullscreen", s.Fullscreen),
            Int(root, "windowWidth", s.WindowWidth),
            Int(root, "windowHeight", s.WindowHeight),
            Bool(root, "vsync", s.Vsync),
            Int(root, "frameRateCap", s.FrameRateCap),
            Float(root, "masterVolume", s.MasterVolume),
            Float(root, "effectsVolume", s.EffectsVolume),
            Float(root, "musicVolume", s.MusicVolume),
            Bool(root, "cameraShake", s.CameraShake),
            Bool(root, "reducedFlashing", s.ReducedFlashing),
            Bool(root, "showTornOffParts", s.ShowTornOffParts),
            root.TryGetProperty("camera", out var camera) ? Name<CameraMode>(camera, "the camera") : s.CameraMode);

        s.LoadPlay(Bool(root, "hitsHurtYou", s.HitsHurtYou), Bool(root, "partyAiFighters", s.PartyAiFighters));
        if (Section(root, "partyKeys") is { } party)
        {
            // PartyKeys.Load leaves out a key that another slot holds, so the defaults must go
            // first: a file giving Up to the left set would otherwise lose it to the right set's
            // default Up. Once this section exists, a slot that is null or absent therefore ends
            // up empty.
            s.PartyKeys.ClearForLoad();
            for (int set = 0; set < PartyKeySets.Sets; set++)
            {
                if (!party.TryGetProperty(PartySetName(set), out var keys)) continue;
                if (keys.ValueKind != JsonValueKind.Object) throw new FormatException($"the party's {PartySetName(set)} keys are not an object");
                foreach (var a in PartyKeySets.Actions)
                    if (keys.TryGetProperty(a.ToString(), out var k) && k.ValueKind != JsonValueKind.Null)
                        s.PartyKeys.Load(set, a, Name<Key>(k, $"the party's {PartySetName(set)} key for \"{a}\""));
            }
        }

        var bindings = s.Bindings;
        if (Section(root, "keyboard") is { } keyboard)
        {
            foreach (var a in KeyBindings.Actions)
            {
                if (!keyboard.TryGetProperty(a.ToString(), out var list)) continue;
                // The length is checked here because the loop below fills a fixed array of that
                // size without a bounds test of its own.
                if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > KeyBindings.Slots)
                    throw new FormatException($"the keys of \"{a}\" are not a list of at most {KeyBindings.Slots} key names");
                var found = new Key[KeyBindings.Slots];
                int i = 0;
                foreach (var item in list.EnumerateArray()) found[i++] = Name<Key>(item, $"a key of \"{a}\"");
                bindings.Load(a, found[0], found[1]);
            }
        }
        if (Section(root, "gamepad") is { } pad)
        {
            foreach (var a in KeyBindings.Actions)
            {
                // An absent action keeps its default button, while an explicit null clears it;
                // Write emits null for that reason.
                if (!pad.TryGetProperty(a.ToString(), out var b)) continue;
                bindings.LoadButton(a, b.ValueKind == JsonValueKind.Null ? null : Name<GamepadButton>(b, $"the gamepad button of \"{a}\""));
            }
        }
        // Must run last, since actions missing from the file keep defaults that may clash with
        // loaded ones. If only Attack is listed, with W, MoveForward still has its default W and
        // comes first in the enum, so Attack loses the key.
        bindings.RemoveDuplicates();
    }

    /// <summary>
    /// Shared by Write and Read so the names match; every set but Left maps to "right", so a
    /// further set would need its own name here.
    /// </summary>
    private static string PartySetName(int set) => set == PartyKeySets.Left ? "left" : "right";

    /// <summary>
    /// Null means the section is absent and its defaults stand; a JSON null counts as the wrong
    /// kind and throws.
    /// </summary>
    private static JsonElement? Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        return e;
    }

    private static bool Bool(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" is not true or false"),
        };
    }

    private static int Int(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        // Out-of-range numbers are clamped by the settings; only a non-number is damage.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"\"{name}\" is not a number");
        // Clamping before the cast keeps huge numbers in int range: a windowWidth of 1e12 becomes
        // int.MaxValue here, then 7680 in LoadValues.
        return (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue);
    }

    private static float Float(JsonElement root, string name, float fallback)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new FormatException($"\"{name}\" is not a number");
        // A finite double too large for a float, such as 1e300, becomes infinity here, which the
        // settings' Volume turns into 1.
        return (float)d;
    }

    /// <summary>
    /// Enum.TryParse alone would also accept numbers, surrounding spaces and comma-separated lists.
    /// The letter and alphanumeric tests reject "5" and "W, A", and matching is case-sensitive, so
    /// "w" fails where "W" passes.
    /// </summary>
    private static T Name<T>(JsonElement e, string what) where T : struct, Enum
    {
        // Names only: a bare number would bind whatever this build's enum happens to hold there.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } text && char.IsAsciiLetter(text[0])
            && text.All(char.IsAsciiLetterOrDigit) && Enum.TryParse<T>(text, ignoreCase: false, out var v) && Enum.IsDefined(v))
            return v;
        throw new FormatException($"{what} ({e.GetRawText()}) is not one this build knows");
    }
}
