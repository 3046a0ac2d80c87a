using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Runs a routine on a behaviour with a status that can stop it, put it to sleep (for a time) and wake it.
public class CoroutineController
{
    public enum STATUS { None = 0, Running = 1, Sleep = 2, Stopped = 3 }

    protected Behaviour m_obj;
    protected IEnumerator m_coroutine;
    protected Timer? m_timer;
    public STATUS Status = STATUS.None;
    /// The handle of the running wrapper.
    public Routine? Coroutine;

    public CoroutineController(Behaviour obj, IEnumerator coroutine)
    {
        m_obj = obj;
        m_coroutine = coroutine;
    }

    public void Setup(IEnumerator routine) => m_coroutine = routine;

    public bool Start()
    {
        if (Status != STATUS.None && Status != STATUS.Stopped) return false;
        Status = STATUS.Running;
        Coroutine = m_obj.StartRoutine(Wrapper());
        return true;
    }

    public bool Stop()
    {
        if (Status != STATUS.Running) return false;
        Status = STATUS.Stopped;
        return true;
    }

    /// Sleeps until woken (or until the current timer's alarm, when there is one).
    public bool Sleep()
    {
        if (Status != STATUS.Running) return false;
        Status = STATUS.Sleep;
        return true;
    }

    /// Sleeps for that many seconds of game time.
    public bool Sleep(float time)
    {
        if (Status != STATUS.Running) return false;
        m_timer = new TimeTimer(time);
        Status = STATUS.Sleep;
        return true;
    }

    public bool WakeUp()
    {
        if (Status != STATUS.Sleep) return false;
        Status = STATUS.Running;
        return true;
    }

    IEnumerator Wrapper()
    {
        while (true)
        {
            if (Status == STATUS.Stopped) yield break;
            while (Status == STATUS.Sleep)
            {
                if (m_timer is null)
                {
                    yield return null;
                    continue;
                }
                while (Status == STATUS.Sleep && !m_timer.AlarmOn)
                {
                    m_timer.Count();
                    yield return Wait.EndOfFrame;
                }
                // A timer that has rung wakes the controller by itself.
                if (Status == STATUS.Sleep && m_timer.AlarmOn) Status = STATUS.Running;
            }
            if (Status == STATUS.Stopped) yield break;
            if (!m_coroutine.MoveNext())
            {
                Status = STATUS.None;
                yield break;
            }
            yield return m_coroutine.Current;
        }
    }

    /// Counts towards an alarm; the alarm goes on at the first count after the count has run out.
    public abstract class Timer
    {
        public bool AlarmOn;
        public abstract void Count();
    }

    public class FrameTimer : Timer
    {
        protected int frameCount;
        public FrameTimer(int frameCount) => this.frameCount = frameCount;

        public override void Count()
        {
            if (frameCount > 0) frameCount--;
            else AlarmOn = true;
        }
    }

    public class FixedUpdateTimer : FrameTimer
    {
        public FixedUpdateTimer(int count) : base(count) { }
    }

    public class TimeTimer : Timer
    {
        protected float lifeTime;
        public TimeTimer(float lifeTime) => this.lifeTime = lifeTime;

        public override void Count()
        {
            if (lifeTime > 0) lifeTime -= GameTime.Delta;
            else AlarmOn = true;
        }
    }
}

/// Runs a routine on a behaviour until it produces its first value of type T, and keeps that value.
public class Coroutine<T>
{
    public T Value = default!;
    public Routine Routine;

    public Coroutine(Behaviour component, IEnumerator routine) => Routine = component.StartRoutine(Run(routine));

    IEnumerator Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            if (routine.Current is T value)
            {
                Value = value;
                yield break;
            }
            yield return routine.Current;
        }
    }
}
