using Throng.Engine.Scenes;
using Throng.Engine.Timing;

namespace Throng.Engine.Tests.Scenes;

/// <summary>A component that writes every call it gets, with the frame number, to a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string Tag { get; set; } = "r";
    public bool RecordFrames { get; set; } = true;

    private void Note(string call) => Journal.Add(RecordFrames ? $"{Time.FrameCount}:{Tag}.{call}" : $"{Tag}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>Starts a task that notes each phase it resumes in.</summary>
    public void StartPhaseTasks()
    {
        StartTask(Every(null, "frame"));
        StartTask(Every(Wait.EndOfFrame, "endOfFrame"));
        StartTask(Every(Wait.FixedStep, "fixedStep"));
    }

    private System.Collections.IEnumerator Every(object? wait, string name)
    {
        while (true)
        {
            yield return wait;
            Note(name);
        }
    }
}

/// <summary>A component that overrides nothing.</summary>
public sealed class Inert : Component;
