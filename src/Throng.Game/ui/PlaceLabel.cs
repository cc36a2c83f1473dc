/// <summary>The place texts of the "YOU" row of the leaderboard.</summary>
public static class PlaceLabel
{
    private static readonly string[] Labels = ["4TH", "5TH", "6TH", "7TH", "8TH", "9TH", "10TH"];

    /// <summary>
    /// The label for a 0-based place from 3 ("4TH") to 9 ("10TH"); null for any other place, which leaves the
    /// label as it was (places 0..2 are the leading rows and never reach the "YOU" row).
    /// </summary>
    public static string? ForPlace(int place) => place is >= 3 and <= 9 ? Labels[place - 3] : null;
}
