using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>How an automatic run ended.</summary>
public enum AutopilotResult
{
    /// <summary>The level ended and the human player won.</summary>
    Win,

    /// <summary>The level ended in a defeat.</summary>
    Defeat,

    /// <summary>The frame limit came first.</summary>
    Unfinished,
}

/// <summary>One participant at the end of an automatic run.</summary>
public sealed record AutopilotParticipant(string Name, int Coins, int Points, int Units, int UnitTier, int CrowdTier, bool KingAlive)
{
    /// <summary>What the participant did in the run; empty when not known.</summary>
    public PlayerStats Did { get; init; } = new();
}

/// <summary>
/// The one line an automatic run prints: the level, the seed, the result, the human player's place
/// (1 = first), the simulated seconds and every participant. Same seed, same line.
/// </summary>
public sealed record AutopilotReport(int Level, int Seed, AutopilotResult Result, int Place, double Seconds, IReadOnlyList<AutopilotParticipant> Participants)
{
    /// <summary>The report as one line of JSON, keys in a fixed order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteNumber("seed", Seed);
            json.WriteString("result", Result.ToString().ToLowerInvariant());
            json.WriteNumber("place", Place);
            // Fixed decimals so that the line reads the same on every machine.
            json.WritePropertyName("seconds");
            json.WriteRawValue(Math.Round(Seconds, 3).ToString("0.000", CultureInfo.InvariantCulture));
            json.WriteStartArray("participants");
            foreach (var participant in Participants)
            {
                json.WriteStartObject();
                json.WriteString("name", participant.Name);
                json.WriteNumber("coins", participant.Coins);
                json.WriteNumber("points", participant.Points);
                json.WriteNumber("units", participant.Units);
                json.WriteNumber("unitTier", participant.UnitTier);
                json.WriteNumber("crowdTier", participant.CrowdTier);
                json.WriteBoolean("kingAlive", participant.KingAlive);
                json.WriteNumber("coinsCollected", participant.Did.CoinsCollected);
                json.WriteNumber("unitsBought", participant.Did.UnitsBought);
                json.WriteNumber("unitsKilled", participant.Did.UnitsKilled);
                json.WriteNumber("bonusesTaken", participant.Did.BonusesTaken);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
