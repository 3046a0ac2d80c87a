/*
 * Runs two routines that StartGame starts together: one picks a new signed arrow speed at random
 * intervals, the other turns the arrow by it each frame, takes time off one slider and adds
 * Progress to the other. The knob is only read here, so something else has to move it. A win, a
 * loss, a cancel and the player's death all finish in EndMiniGame, which undoes the input lock and
 * hidden HUD that Game set up.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.MiniGames;

/// Disarming a mine: the player holds a knob off its anchor against a turning arrow; the progress grows
/// fastest while the knob points across or against the arrow's right direction, and the time runs out.
public class MineMiniGame : Behaviour, IMiniGame
{
    public Hook onFailure = new();
    public Hook onSuccess = new();
    public Hook onCancel = new();
    public float destroyDelay = 3;
    public Slider? timeSlider;
    public Slider? progressSlider;
    public RectTransform? knob;
    public RectTransform? arrow;
    public float speed = 10;
    public float arrowSpeed = 10;
    public float minChangeSpeedDelay = 1, maxChangeSpeedDelay = 3;
    public float minSpeed = 40, maxSpeed = 120;
    public float shiftThreshold = 10;
    public float initialDelay = 2;
    public Curve growScaleOwerDotProduct = Curve.Linear(0, 2, 0.3f, 0);
    bool ended;
    Action<Player>? m_Die;

    public Hook OnSuccess => onSuccess;
    public Hook OnFailure => onFailure;
    public Hook OnCancel => onCancel;

    /// <summary>
    /// The delegate is created once and kept, so that disabling removes the same one that enabling
    /// added.
    /// </summary>
    protected override void OnEnabled() => EventManager.Instance.OnPlayerDie += m_Die ??= OnPlayerDie;

    protected override void OnDisabled()
    {
        if (m_Die is not null) EventManager.Instance.OnPlayerDie -= m_Die;
    }

    public void StartGame(SceneObject creator)
    {
        StopAllRoutines();
        StartRoutine(Game());
        StartRoutine(ArrowSpeed());
    }

    public void CancelGame() => EndMiniGame();

    public void OnPlayerDie(Player player) => EndMiniGame();

    /// Input back, the HUD shown again, the screen gone.
    public void EndMiniGame()
    {
        // Several endings can meet, such as the player dying during the delay after a win; only
        // the first one releases the input and destroys the screen.
        if (ended) return;
        ended = true;
        StopAllRoutines();
        EventManager.Instance.UnlockInput(this);
        var ui = UIManager.Instance;
        if (ui != null) ui!.IsVisible = true;
        Destroy(Object);
    }

    IEnumerator ArrowSpeed()
    {
        while (true)
        {
            float sign = zu_MathUtility.Source.Next(0, 100) < 50 ? -1 : 1;
            // A draw of 0.25 gives 40 + 80 * 0.25 = 60 degrees a second, turning either way with
            // even odds.
            arrowSpeed = sign * Lerp(minSpeed, maxSpeed, zu_MathUtility.Source.NextSingle());
            yield return Wait.Seconds(Lerp(minChangeSpeedDelay, maxChangeSpeedDelay, zu_MathUtility.Source.NextSingle()));
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    IEnumerator Game()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.IsVisible = false;
        EventManager.Instance.LockInput(this);
        yield return Wait.Seconds(initialDelay);
        while (true)
        {
            float delta = GameTime.Delta;
            if (timeSlider != null)
            {
                timeSlider!.Value -= delta;
                // The test looks for a value close to 0, not below it, so the slider has to stop
                // at 0. It comes before the progress test, so a frame that runs out of time is
                // lost even if it would also have filled the progress.
                if (MathF.Abs(timeSlider.Value) < 1e-4f)
                {
                    // A lost game ends as a won one: input and the HUD come back.
                    onFailure.Invoke();
                    EndMiniGame();
                    yield break;
                }
            }
            if (arrow != null) arrow!.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, arrowSpeed * delta * MathF.PI / 180);
            if (progressSlider != null) progressSlider!.Value += Progress(delta);
            if (progressSlider != null && MathF.Abs(progressSlider!.Value - progressSlider.MaxValue) < 1e-4f)
            {
                onSuccess.Invoke();
                // The win is already raised here; the wait only keeps the screen up, with the time
                // and the arrow standing still because this loop drives both.
                yield return Wait.Seconds(destroyDelay);
                EndMiniGame();
                yield break;
            }
            yield return null;
        }
    }

    /// The progress a frame of delta seconds gains with the knob where it is now.
    public float Progress(float delta)
    {
        if (knob == null || arrow == null) return 0;
        var parent = knob!.Transform.Parent;
        var parentRect = parent == null ? null : RectTransform.Of(parent.Object);
        var offset = knob.AnchoredPosition - (parentRect == null ? Vector2.Zero : parentRect.AnchoredPosition);
        // A knob resting near its anchor earns nothing, and with a threshold of 0 or more a zero
        // offset never reaches Normalize.
        if (offset.Length() <= shiftThreshold) return 0;
        var right = arrow!.Transform.Right;
        float dot = Vector2.Dot(Vector2.Normalize(offset), new Vector2(right.X, right.Y));
        // With the default curve and speed, a knob square to the arrow (dot 0) gains 2 * 10 * 0.02
        // = 0.4 in a frame of 0.02 seconds, falling to nothing at dot 0.3.
        return growScaleOwerDotProduct.Evaluate(dot) * speed * delta;
    }
}
