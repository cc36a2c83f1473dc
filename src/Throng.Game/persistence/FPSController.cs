using System.Collections;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;

/// <summary>
/// A testing aid that sets the target frame rate: a fixed value, a random value every few frames, or a
/// wave between two bounds. The keys A and D lower and raise the target by 10 in every mode.
/// </summary>
public sealed class FPSController : Component
{
    /// <summary>How the target frame rate is chosen.</summary>
    public enum PingPongType
    {
        No = 0,
        ByFrame = 1,
        Wave = 2,
        BuyTargetFPS = 3,
    }

    internal int _targetFPS = 60;
    internal PingPongType _pingPongType;
    internal int _pingPongFrameDelay = 1;
    internal float _waveStep = 1f;
    internal bool _resetWave;
    internal MinMaxValue _pingPongBounds = new() { Min = 30, Max = 60 };

    /// <summary>The target frame rate last set (also on the platform services).</summary>
    public int TargetFrameRate => World.Platform.TargetFrameRate;

    protected override void Start()
    {
        switch (_pingPongType)
        {
            case PingPongType.BuyTargetFPS:
                SetTarget(_targetFPS);
                break;
            case PingPongType.ByFrame:
                StartTask(CorByFrame());
                break;
            case PingPongType.Wave:
                StartTask(CorWave());
                break;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed("A"))
        {
            _targetFPS -= 10;
            SetTarget(_targetFPS);
        }
        else if (input.WasKeyPressed("D"))
        {
            _targetFPS += 10;
            SetTarget(_targetFPS);
        }
    }

    private void SetTarget(int frameRate) => World.Platform.TargetFrameRate = frameRate;

    private IEnumerator CorByFrame()
    {
        // A delay below one frame would draw without end (or never again); one frame is the shortest.
        int delay = Math.Max(_pingPongFrameDelay, 1);
        while (true)
        {
            SetTarget(_pingPongBounds.Value);
            for (int left = delay; left > 0; left--)
                yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator CorWave()
    {
        bool descending = true;
        float phase = 0f;
        SetTarget(_pingPongBounds.Min);
        bool first = true;
        while (true)
        {
            if (!first && phase > 1f)
            {
                phase = 0f;
                if (!_resetWave)
                    descending = !descending;
            }
            first = false;
            phase += _waveStep > 0 ? Time.DeltaTime / _waveStep : 1f;
            float t = Math.Clamp(phase, 0f, 1f);
            float from = descending ? _pingPongBounds.Max : _pingPongBounds.Min;
            float to = descending ? _pingPongBounds.Min : _pingPongBounds.Max;
            SetTarget((int)(from + (to - from) * t));
            yield return Wait.EndOfFrame;
        }
    }
}
