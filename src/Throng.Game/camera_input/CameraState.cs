/// <summary>The camera rig's poses (see <see cref="CameraContolller"/>).</summary>
public enum CameraState
{
    /// <summary>The play view, reached by two tweens.</summary>
    Default = 0,

    /// <summary>No pose: stops the running approach.</summary>
    Free = 1,

    /// <summary>The main-menu view, reached by two tweens.</summary>
    MainMenu = 2,

    /// <summary>The finish view, approached every frame.</summary>
    Finish = 3,
}
