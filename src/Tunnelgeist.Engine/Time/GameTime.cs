namespace Tunnelgeist.Engine;

/// <summary>
/// The clock of the simulation. Every frame advances it by one fixed step of 1/60 s, scaled by
/// <see cref="TimeScale"/>; the window draws only every <see cref="RenderInterval"/>th frame.
/// </summary>
public sealed class GameTime
{
    /// <summary>The length of one simulation step in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private float _timeScale = 1f;
    private int _renderInterval = 1;
    private int _targetFrameRate = 60;
    private double _unscaled;
    private double _scaled;

    /// <summary>Seconds of game time this frame: 1/60 × <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time one frame stands for: 1/60, whatever the time scale.</summary>
    public float UnscaledDeltaTime => FixedStep;

    /// <summary>How fast game time runs; 0 pauses it. Delayed calls and animations follow it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Game time since start-up in seconds (scaled).</summary>
    public float Elapsed => (float)_scaled;

    /// <summary>Game time since start-up in seconds, at full precision.</summary>
    public double TimeAsDouble => _scaled;

    /// <summary>Time since start-up in seconds, ignoring the time scale.</summary>
    public float UnscaledElapsed => (float)_unscaled;

    /// <summary>
    /// Real time since start-up in seconds. The window reads the wall clock; headless runs count
    /// unscaled frames, so that two runs with the same input agree.
    /// </summary>
    public double RealtimeSinceStartup => RealClock?.Invoke() ?? _unscaled;

    /// <summary>A wall clock that the window host supplies; null headless.</summary>
    public Func<double>? RealClock { get; set; }

    /// <summary>The number of the frame being run, starting at 1 for the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second that the window aims for. The simulation step itself stays 1/60 s.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 60 : Math.Clamp(value, 1, 1000);
    }

    /// <summary>Draw only every Nth frame (1 draws every frame); the simulation runs every frame regardless.</summary>
    public int RenderInterval
    {
        get => _renderInterval;
        set => _renderInterval = Math.Max(1, value);
    }

    /// <summary>True when the render interval selects the current frame for drawing.</summary>
    public bool ShouldDraw => FrameCount % _renderInterval == 0;

    internal void BeginFrame()
    {
        FrameCount++;
        DeltaTime = FixedStep * _timeScale;
        _unscaled += FixedStep;
        _scaled += DeltaTime;
    }
}
