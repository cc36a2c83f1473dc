/// <summary>A data file that cannot be used; the message names the file and the field, ready to show.</summary>
public sealed class GameDataException(string message) : Exception(message);
