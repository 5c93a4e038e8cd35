/*
 * Eases an object's position, local scale and alpha towards targets over time. MoveTo, ScaleTo and
 * FadeTo each record the current value as the start, put a new Track in their own slot and enable
 * the component. Update then advances the three tracks by one shared time step, writes the eased
 * values, runs the completions and disables the component once no track is active. Starting a
 * motion while another of its kind runs replaces it, and the replaced completion is dropped
 * without being called.
 */
using System.Numerics;

namespace Varn;

/// <summary>Easing curves for the board's effects.</summary>
public enum FxEase
{
    Linear,
    OutQuad,
    InOutCubic,
    InOutExpo,
}

/// <summary>
/// One move, one scale and one fade at a time for an effect object, on scaled or unscaled time,
/// each with its own completion. The board's stand-in for a tweening library: effects call it
/// with cached callbacks, so a running effect makes no garbage.
/// </summary>
public sealed class FxMotion : Component
{
    private Track m_Move;
    private Track m_Scale;
    private Track m_Fade;
    private Vector3 m_MoveFrom;
    private Vector3 m_MoveTo;
    private Vector3 m_ScaleFrom;
    private Vector3 m_ScaleTo;
    private float m_FadeFrom;
    private float m_FadeTo;

    /// <summary>The effect's own materials, whose alpha the fade sets.</summary>
    public List<Material> Fading { get; } = [];

    public bool IgnoreTimeScale { get; set; }

    public float Alpha { get; private set; } = 1f;

    public bool IsMoving => m_Move.Active;

    public void MoveTo(Vector3 target, float duration, FxEase ease = FxEase.OutQuad, Action? completed = null, float delay = 0)
    {
        // The start is read at the call, not when the delay ends, so the motion begins from this
        // point even if the object is moved while it waits.
        m_MoveFrom = Transform.Position;
        m_MoveTo = target;
        m_Move = new Track(duration, delay, ease, completed);
        Enabled = true;
    }

    public void ScaleTo(Vector3 target, float duration, FxEase ease = FxEase.OutQuad, Action? completed = null, float delay = 0)
    {
        m_ScaleFrom = Transform.LocalScale;
        m_ScaleTo = target;
        m_Scale = new Track(duration, delay, ease, completed);
        Enabled = true;
    }

    public void FadeTo(float alpha, float duration, Action? completed = null, float delay = 0)
    {
        // The fade starts from the last alpha set through this component; the materials' own alpha
        // is not read.
        m_FadeFrom = Alpha;
        m_FadeTo = alpha;
        m_Fade = new Track(duration, delay, FxEase.Linear, completed);
        Enabled = true;
    }

    /// <summary>
    /// Applies at once to the materials now in the list. A running fade is not stopped and
    /// overwrites this value at its next step.
    /// </summary>
    public void SetAlpha(float alpha)
    {
        Alpha = alpha;
        foreach (var material in Fading)
        {
            var c = material.Color;
            material.Color = new Vector4(c.X, c.Y, c.Z, alpha);
        }
    }

    /// <summary>
    /// Drops the completions along with the tracks and leaves position, scale and alpha where they
    /// stand.
    /// </summary>
    public void StopAll()
    {
        m_Move = default;
        m_Scale = default;
        m_Fade = default;
    }

    protected override void Update()
    {
        var dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (m_Move.Step(dt, out var t))
        {
            Transform.Position = Vector3.Lerp(m_MoveFrom, m_MoveTo, t);
        }

        if (m_Scale.Step(dt, out t))
        {
            Transform.LocalScale = Vector3.Lerp(m_ScaleFrom, m_ScaleTo, t);
        }

        if (m_Fade.Step(dt, out t))
        {
            SetAlpha(m_FadeFrom + ((m_FadeTo - m_FadeFrom) * t));
        }

        // Completions last: one may start the next motion or hand the object back to its pool.
        m_Move.Finish();
        m_Scale.Finish();
        m_Fade.Finish();
        // Tested after the completions, so a motion started by one of them keeps the component
        // enabled.
        if (!m_Move.Active && !m_Scale.Active && !m_Fade.Active)
        {
            Enabled = false;
        }
    }

    /// <summary>
    /// A mutable struct: Step and Finish change it in place, so the fields holding it must not be
    /// readonly, or the calls would work on copies.
    /// </summary>
    private struct Track
    {
        private readonly float m_Duration;
        private readonly float m_Delay;
        private readonly FxEase m_Ease;
        private Action? m_Completed;
        private float m_Elapsed;
        private bool m_Running;
        private bool m_JustDone;

        public Track(float duration, float delay, FxEase ease, Action? completed)
        {
            m_Duration = duration;
            m_Delay = delay;
            m_Ease = ease;
            m_Completed = completed;
            m_Running = true;
        }

        /// <summary>
        /// Still true between the last step and Finish, so a track that has ended but not yet
        /// reported counts as active.
        /// </summary>
        public readonly bool Active => m_Running || m_JustDone;

        public bool Step(float dt, out float eased)
        {
            eased = 0;
            if (!m_Running)
            {
                return false;
            }

            m_Elapsed += dt;
            // Time beyond the delay counts towards the motion. With delay 0.2, duration 0.5 and
            // 0.45 elapsed, running is 0.25 and t is 0.5, which OutQuad eases to 0.75.
            var running = m_Elapsed - m_Delay;
            if (running < 0)
            {
                return false;
            }

            // A zero or negative duration skips the division and lands on the target in the first
            // step after the delay.
            var t = m_Duration <= 0 ? 1f : MathUtil.Clamp01(running / m_Duration);
            eased = Apply(m_Ease, t);
            if (t >= 1f)
            {
                m_Running = false;
                m_JustDone = true;
            }

            return true;
        }

        /// <summary>Runs the completion once; it may start a new motion on this same track.</summary>
        public void Finish()
        {
            if (!m_JustDone)
            {
                return;
            }

            // The state is cleared before the call because the completion may put a new track in
            // this same slot; clearing afterwards would wipe it.
            m_JustDone = false;
            var call = m_Completed;
            m_Completed = null;
            call?.Invoke();
        }

        /// <summary>
        /// InOutExpo handles both ends apart, since its formula gives about 0.0005 at 0 and would
        /// miss the exact start and target.
        /// </summary>
        private static float Apply(FxEase ease, float t) => ease switch
        {
            FxEase.OutQuad => 1f - ((1f - t) * (1f - t)),
            FxEase.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            FxEase.InOutExpo => t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            _ => t,
        };
    }
}
