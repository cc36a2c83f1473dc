using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A rectangle of the interface: where on the parent it hangs (anchor and pivot), its offset and size, in reference units.</summary>
public sealed record UiBox
{
    public required Vector2 Anchor { get; init; }
    public required Vector2 Position { get; init; }
    public required Vector2 Size { get; init; }
}

/// <summary>The interface's palette: text, outlines, shades and the colours of the buttons' states.</summary>
public sealed record UiColors
{
    public required Vector4 Text { get; init; }
    public required Vector4 Outline { get; init; }
    public required Vector4 Shade { get; init; }
    public required Vector4 Row { get; init; }
    public required Vector4 PlayerRow { get; init; }
    public required Vector4 Play { get; init; }
    public required Vector4 Continue { get; init; }
    public required Vector4 Restart { get; init; }
    public required Vector4 Quit { get; init; }
    public required Vector4 Affordable { get; init; }
    public required Vector4 TooExpensive { get; init; }
    public required Vector4 MaxLevel { get; init; }
    public required Vector4 Increase { get; init; }
    public required Vector4 Decrease { get; init; }
    public required Vector4 Gold { get; init; }
    public required Vector4 Death { get; init; }
    public required Vector4 Caption { get; init; }

    /// <summary>A switch's button (the vibration).</summary>
    public required Vector4 Switch { get; init; }
}

/// <summary>The main menu: the start button, the level's number and title, and a hint.</summary>
public sealed record UiMenu
{
    public required string Play { get; init; }

    /// <summary>The level line; {0} is the level number.</summary>
    public required string Level { get; init; }

    /// <summary>Level titles in order; levels past the last take them again from the first.</summary>
    public required IReadOnlyList<string> Titles { get; init; }
    public required string Hint { get; init; }
    public required UiBox Button { get; init; }
    public required UiBox LevelBox { get; init; }
    public required UiBox TitleBox { get; init; }
    public required UiBox HintBox { get; init; }

    /// <summary>Where the start button leaves to (its x is kept).</summary>
    public required Vector2 HidePosition { get; init; }
}

/// <summary>The coin and capacity counters and the points over each crowd.</summary>
public sealed record UiCounters
{
    public required UiBox Coins { get; init; }
    public required UiBox Capacity { get; init; }
    public required float XBias { get; init; }
    public required float TimeToSet { get; init; }
    public required float IncreaseScale { get; init; }
    public required float FillDuration { get; init; }
    public required float IconScale { get; init; }
    public required float IconScaleDuration { get; init; }
    public required float AddedBias { get; init; }
    public required float PointsHeight { get; init; }
    public required float PointsSize { get; init; }
    public required float PointsBuyHeight { get; init; }

    /// <summary>How far below the screen's top (reference units) the arrows towards crowds off screen stay.</summary>
    public required float ArrowsTop { get; init; }

    /// <summary>The sign beside the buy display while the crowd has no room for another unit.</summary>
    public required string Full { get; init; }
}

/// <summary>The pause button and the pause panel.</summary>
public sealed record UiPause
{
    public required UiBox Button { get; init; }
    public required float XBias { get; init; }
    public required float ShowDuration { get; init; }
    public required string Title { get; init; }
    public required string Resume { get; init; }
    public required string Restart { get; init; }
    public required string Quit { get; init; }
    public required string VibrationOn { get; init; }
    public required string VibrationOff { get; init; }

    /// <summary>The key that opens and closes the pause panel.</summary>
    public required string Key { get; init; }
}

/// <summary>The upgrades panel at the bottom while the crowd buys at its base.</summary>
public sealed record UiUpgrades
{
    public required UiBox Panel { get; init; }
    public required float YBias { get; init; }
    public required string Crowd { get; init; }
    public required string Units { get; init; }
    public required string Max { get; init; }
    public required string Arrow { get; init; }
    public required UiBuyUnit BuyUnit { get; init; }
}

/// <summary>The button that buys one unit anywhere: its place, how far below it it waits, and its caption.</summary>
public sealed record UiBuyUnit
{
    public required UiBox Button { get; init; }
    public required float StartY { get; init; }
    public required string Text { get; init; }
}

/// <summary>The finish panel.</summary>
public sealed record UiFinish
{
    public required string Win { get; init; }
    public required string Defeat { get; init; }
    public required string Continue { get; init; }
    public required string Retry { get; init; }

    /// <summary>The place labels, first place first.</summary>
    public required IReadOnlyList<string> Places { get; init; }
    public required float ShowLeaderboardDelay { get; init; }
    public required float ShowRowsDelay { get; init; }
    public required float RowHeight { get; init; }
    public required float ContinueBias { get; init; }
}

/// <summary>The tutorial level's script: start coins, captions and how long each stays.</summary>
public sealed record UiTutorial
{
    /// <summary>The level that is the tutorial (0: none).</summary>
    public required int Level { get; init; }
    public required int StartCoins { get; init; }
    public required string CollectCoins { get; init; }
    public required float CollectCoinsDuration { get; init; }
    public required string StopMove { get; init; }
    public required float StopMoveDuration { get; init; }
    public required string Upgrades { get; init; }
    public required float UpgradesDelay { get; init; }
    public required string Fight { get; init; }
    public required float FightDuration { get; init; }
    public required float CaptionBias { get; init; }
    public required float CaptionDuration { get; init; }

    /// <summary>Where the caption waits while shown: under the counters, clear of the crowd below the middle and of the
    /// buy display and upgrades at the bottom.</summary>
    public required UiBox CaptionBox { get; init; }
}

/// <summary>The banner that names who is out: its text ({0} the name), where it shows, how far above the top it
/// waits, and how long it slides and stays.</summary>
public sealed record UiBanner
{
    public required string Text { get; init; }
    public required UiBox Box { get; init; }
    public required float HiddenRise { get; init; }
    public required float SlideSeconds { get; init; }
    public required float ShowSeconds { get; init; }
}

/// <summary>The interface's layout, texts and colours (ui.json).</summary>
public sealed record InterfaceData
{
    public const string File = "ui.json";

    /// <summary>The margin kept clear on each side, as a share of the screen's shorter side.</summary>
    public required float SafeMargin { get; init; }
    public required UiColors Colors { get; init; }
    public required UiMenu Menu { get; init; }
    public required UiCounters Counters { get; init; }
    public required UiPause Pause { get; init; }
    public required UiUpgrades Upgrades { get; init; }
    public required UiFinish Finish { get; init; }
    public required UiTutorial Tutorial { get; init; }
    public required UiBanner Banner { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        Converters = { new Vector2Converter(), new ColorConverter() },
    };

    /// <summary>Reads ui.json from <paramref name="folder"/>; a bad file names itself and the field (exit 2).</summary>
    public static InterfaceData Load(string folder)
    {
        string path = Path.Combine(folder, File);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new GameDataException($"Data file '{File}' is missing (looked for {path}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException($"Data file '{File}' cannot be read: {e.Message}");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new GameDataException($"Data file '{File}' is not valid JSON{where}.");
        }
        InterfaceData? data;
        try
        {
            DataReader.RefuseDuplicateKeys(File, document.RootElement);
            using (document)
                data = document.Deserialize<InterfaceData>(Options);
        }
        catch (JsonException e)
        {
            throw new GameDataException(Describe(e));
        }
        if (data == null)
            throw new GameDataException($"Data file '{File}' must hold one object {{ … }}.");
        Check(data);
        return data;
    }

    private static void Check(InterfaceData data)
    {
        if (data.Menu.Titles.Count == 0)
            throw new GameDataException($"Data file '{File}', field 'Menu.Titles': needs at least one title.");
        if (data.Finish.Places.Count < 10)
            throw new GameDataException($"Data file '{File}', field 'Finish.Places': needs a label for each of the 10 places.");
        if (data.SafeMargin is < 0f or >= 0.25f)
            throw new GameDataException($"Data file '{File}', field 'SafeMargin': must be from 0 to 0.25.");
    }

    /// <summary>The serializer's complaint in the words the other data files use: the file, the field, what is wrong.</summary>
    private static string Describe(JsonException e)
    {
        string path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path[1..];
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0)
            message = message[..cut];
        const string Missing = "missing required properties including: ";
        int missing = message.IndexOf(Missing, StringComparison.Ordinal);
        if (missing >= 0)
        {
            string names = message[(missing + Missing.Length)..].Trim().TrimEnd('.').Replace("'", "", StringComparison.Ordinal);
            string first = names.Split(',')[0].Trim();
            return $"Data file '{File}': field '{Join(path, first)}' is missing.";
        }
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"Data file '{File}': field '{path}' is not a known field.";
        if (e.InnerException is FormatException or InvalidOperationException || message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal))
            return $"Data file '{File}': field '{path}' has the wrong kind of value.";
        return path.Length == 0 ? $"Data file '{File}': {message}" : $"Data file '{File}': field '{path}' {message}";
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>[x, y].</summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var values = JsonSerializer.Deserialize<float[]>(ref reader);
            if (values is not { Length: 2 })
                throw new JsonException("must be two numbers [x, y].");
            return new Vector2(values[0], values[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y });
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    private sealed class ColorConverter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text is not { Length: 7 or 9 } || text[0] != '#' ||
                !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
                throw new JsonException("must be a colour \"#RRGGBB\" or \"#RRGGBBAA\".");
            if (text.Length == 7)
                value = (value << 8) | 0xFF;
            return new Vector4((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            static uint Byte(float v) => (uint)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
            writer.WriteStringValue($"#{Byte(value.X):X2}{Byte(value.Y):X2}{Byte(value.Z):X2}{Byte(value.W):X2}");
        }
    }
}
