using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The game clock: game seconds since the start of the game, advanced each frame by its speed times its own
/// scale times the frame's scaled delta (so it stands still while the game is paused). With the default speed
/// of 100 a 24-hour day passes in 14.4 minutes of play. Saved under "EnviromentParameters" and loaded once the
/// item database is ready. The sky controller derives from it and extends OnFrame.
public class TimeCounter : Behaviour
{
    public const double SecondsInMinute = 60;
    public const double SecondsInHour = SecondsInMinute * 60;
    public const double SecondsInDay = SecondsInHour * 24;
    public const double SecondsInMounth = SecondsInDay * 30;
    public const string enviromentParametersName = "EnviromentParameters";

    public float dayLength = 16f;      // hours of daylight per day
    bool isReady;
    static TimeCounter? instance;
    public float startTime = 9.5f;     // hour of day at which a new game starts
    public float timeScale = 1f;       // the clock's own scale
    public float timeSpeed = 100f;     // game seconds per scaled real second
    EnviromentParameters parameters = new();
    Routine? loading;

    /// The clock of the loaded scenes (subclasses included), or absent.
    public static TimeCounter? Instance
    {
        get
        {
            if (instance == null) instance = FindFirst<TimeCounter>();
            return instance;
        }
    }

    /// True once the saved (or starting) state is loaded.
    public bool IsReady => isReady;
    public float DayLength => dayLength;
    public float NightLength => 24f - dayLength;
    public float DayStartTime => 12f - dayLength / 2f;
    public float NightEndTime => DayStartTime;
    public float DayEndTime => 12f + dayLength / 2f;
    public float NightStartTime => DayEndTime;
    public float StartTime => startTime;

    /// The clock's own scale; any value is stored (the sleep screen sets 600).
    public float TimeScale { get => timeScale; set => timeScale = value; }

    /// Game seconds per scaled real second; a negative speed is refused.
    public float TimeSpeed
    {
        get => timeSpeed;
        set
        {
            if (value < 0) { Log.Error("Can't set negative time speed"); return; }
            timeSpeed = value;
        }
    }

    public double TimeSinceStart => parameters.timeSinceStart;
    public double HoursSinceStart => parameters.timeSinceStart / SecondsInHour;

    /// Game seconds the last frame added.
    public float DeltaTime => (float)parameters.Delta;

    /// The real-time equivalent of the last frame's game seconds; 0 while the speed is 0.
    public float RealTimeDeltaTime => timeSpeed == 0 ? 0f : (float)(parameters.Delta / timeSpeed);

    /// The fraction of the day: 0 at midnight, 0.5 at noon. Setting it moves the clock within the current day
    /// (backwards for a smaller fraction).
    public double NormalizedTimeOfDay
    {
        get => CalculateNormalizedTimeOfDay(parameters.timeSinceStart);
        set => parameters.timeSinceStart -= (NormalizedTimeOfDay - value) * SecondsInDay;
    }

    /// The fraction of the current 30-day month.
    public double NormalizedTimeOfMounth
    {
        get
        {
            double m = parameters.timeSinceStart / SecondsInDay / 30;
            return m - MathF.Floor((float)m);
        }
    }

    /// Night outside the daylight hours; at exactly their bounds it is day.
    public bool IsNight
    {
        get
        {
            double h = NormalizedTimeOfDay * 24;
            return h < 12f - dayLength / 2f || h > 12f + dayLength / 2f;
        }
    }

    /// The fraction of a day of the given game seconds. The whole part is taken in single precision, so just
    /// before midnight the result can be a hair below 0; callers accept it.
    public static double CalculateNormalizedTimeOfDay(double time)
    {
        double d = time / SecondsInDay;
        return d - MathF.Floor((float)d);
    }

    /// Moves the clock forward; a negative amount is refused.
    public void AddTimeAmount(double seconds)
    {
        if (seconds < 0) { Log.Error("Can't add negative amount of seconds"); return; }
        parameters.timeSinceStart += seconds;
    }

    /// Starts the load routine again (the handler of the level-reload end).
    public void Reset()
    {
        if (loading is not null) StopRoutine(loading);
        loading = StartRoutine(LoadRoutine());
    }

    protected override void OnEnabled()
    {
        EventManager.Instance.OnSaveGame += Save;
        EventManager.Instance.OnLevelReloadEnd += Reset;
    }

    protected override void OnDisabled()
    {
        EventManager.Instance.OnSaveGame -= Save;
        EventManager.Instance.OnLevelReloadEnd -= Reset;
    }

    protected override void OnStart() => Reset();

    /// The per-frame step.
    protected override void OnFrame()
    {
        parameters.previousTime = parameters.timeSinceStart;
        float advance = timeSpeed * timeScale * GameTime.Delta;
        parameters.timeSinceStart += advance;
    }

    IEnumerator LoadRoutine()
    {
        isReady = false;
        while (true)
        {
            // Without an item database in the loaded scenes there is nothing to wait for.
            var database = ItemDatabase.Instance;
            if (database == null || database.Ready)
            {
                Load();
                isReady = true;
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    void Load()
    {
        isReady = false;
        EnviromentParameters? saved = null;
        // A damaged record is one error line; the clock then starts as a new game does.
        if (PlayerSaveManager.TryLoad(enviromentParametersName, nameof(TimeCounter), out string text))
        {
            saved = FieldJson.Read<EnviromentParameters>(text);
            if (saved is not null && !(PlayerSaveManager.Within(enviromentParametersName, nameof(TimeCounter), "time", saved.timeSinceStart, 0d, double.MaxValue)
                                       && PlayerSaveManager.Within(enviromentParametersName, nameof(TimeCounter), "previous time", saved.previousTime, 0d, saved.timeSinceStart)))
                saved = null;
        }
        parameters = saved ?? StartingParameters();
        isReady = true;
    }

    EnviromentParameters StartingParameters()
    {
        float start = startTime * 60f * 60f;
        return new EnviromentParameters { timeSinceStart = start, previousTime = start };
    }

    void Save() => PlayerSaveManager.AddSave(enviromentParametersName, FieldJson.Write(parameters));
}
