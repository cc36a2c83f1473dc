using Throng.Engine.Rendering;

/// <summary>
/// A renderer that draws nothing: its bounds stand for a whole crowd, so that the camera's visibility notices
/// tell whether any of the crowd can be seen.
/// </summary>
public sealed class VisibilityVolume : Renderer
{
}
