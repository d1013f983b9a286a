/*
 * Runs the state machine of each layer: scripts start states with Play and the cross-fades, and
 * StepLayer advances time and fires the controller's own transitions. A layer holds one playback
 * in Current and, during a transition, a second in Next; both routes change these slots through
 * PlayNow, BeginTransition and CompleteTransition. An interrupted transition fades from a frozen
 * copy of the pose instead of from the live Current. State behaviours get their enter call at the
 * next step rather than when the state is set, and their exit call just before the playback gives
 * up its slot.
 */
using System.Numerics;

namespace Zoo.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Seconds of normalised time per cycle assumed for a motion without length, so its time still advances.</summary>
    private const float FallbackLength = 1f;

    /// <summary>
    /// Jumps to a state. With the default normalised time a state that is already playing is not restarted: when it
    /// is current the running transition out of it is dropped, when it is being entered the transition completes at
    /// once. Any explicit normalised time (re)starts the state there. Layer -1 means the first layer holding the state.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // Resolve has already warned when it fails, so callers just return.
        if (!Resolve(stateHash, layer, out var runtime, out var state))
        {
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (runtime.Current?.State == state && runtime.Next == null)
            {
                return;
            }

            // This comes before the test on Current because a self-transition has the same state
            // in both slots; the newer run, the one being entered, then wins.
            if (runtime.Next?.State == state)
            {
                CompleteTransition(runtime);
                return;
            }

            if (runtime.Current?.State == state)
            {
                var next = runtime.Next;
                // The exit callback runs while Next is still in its slot, so a behaviour that
                // queries the layer still sees the transition it is leaving.
                ExitState(runtime, next);
                runtime.Next = null;
                runtime.Recycle(next);
                runtime.UseSnapshot = false;
                return;
            }

            normalizedTime = 0f;
        }

        // Negative infinity was dealt with above, so this catches NaN and positive infinity, which
        // would leave the state with a time that can never advance.
        if (!float.IsFinite(normalizedTime))
        {
            Warn("play-time", $"Play of '{state}' with normalised time {normalizedTime} refused");
            return;
        }

        PlayNow(runtime, state, normalizedTime);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Blends into a state over <paramref name="seconds"/>. With the default offset a state that is already current
    /// or already being entered is left alone; a state being left is blended back into without restarting it. An
    /// explicit offset (seconds into the state) starts a fresh run of it, even of the current state.
    /// </summary>
    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float fixedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateHash, layer, out var runtime, out var state))
        {
            return;
        }

        if (!float.IsFinite(seconds))
        {
            Warn("fade-time", $"cross-fade to '{state}' over {seconds} s refused");
            return;
        }

        if (float.IsNegativeInfinity(fixedTimeOffset))
        {
            // Repeating the same call each frame is therefore harmless: it neither restarts the
            // state nor resets the running blend.
            if (runtime.Next?.State == state || (runtime.Current?.State == state && runtime.Next == null))
            {
                return;
            }

            if (runtime.Current?.State == state)
            {
                // Blend back into the state being left: it keeps its time and becomes the one entered.
                var back = runtime.Current;
                // The roles swap and the elapsed time goes back to 0, so a live source would make
                // the pose jump. At 80% of a blend from A to B, going back to A would start from
                // pure B; the frozen copy starts from the mix on show.
                FreezeSource(runtime);
                runtime.Current = runtime.Next;
                runtime.Next = back;
                runtime.TransitionElapsed = 0f;
                runtime.TransitionDuration = Math.Max(0f, seconds);
                if (seconds <= 0f)
                {
                    CompleteTransition(runtime);
                }

                return;
            }

            fixedTimeOffset = 0f;
        }

        if (!float.IsFinite(fixedTimeOffset))
        {
            Warn("fade-offset", $"cross-fade to '{state}' with offset {fixedTimeOffset} refused");
            return;
        }

        // Seconds become a fraction of the motion's own length, without regard to speed: 0.5 s
        // into a 2 s motion starts at 0.25. A state without length starts at 0.
        var length = state.Motion?.GetLength(this) ?? 0f;
        var offset = length > 0f ? fixedTimeOffset / length : 0f;
        BeginTransition(runtime, state, seconds, offset);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float fixedTimeOffset = float.NegativeInfinity) =>
        CrossFadeInFixedTime(StringToHash(stateName), seconds, layer, fixedTimeOffset);

    /// <summary>Like <see cref="CrossFadeInFixedTime(int, float, int, float)"/> with the blend time as a fraction of the current state's length and a normalised offset.</summary>
    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateHash, layer, out var runtime, out var state))
        {
            return;
        }

        // The fraction refers to the current state at its current speed: 0.25 of a state lasting 2
        // s blends for 0.5 s. With no current state the duration is 0 and the target starts at
        // once.
        var sourceLength = runtime.Current == null ? 0f : StateLength(runtime.Current);
        var seconds = normalizedDuration * sourceLength;
        var target = state.Motion?.GetLength(this) ?? 0f;
        // The offset is turned into seconds here and divided by the same length again in
        // CrossFadeInFixedTime, so 0.5 of a 4 s motion travels as 2 s. The default is passed on
        // untouched, since it selects the branch that does not restart a state.
        var offset = float.IsNegativeInfinity(normalizedTimeOffset) ? float.NegativeInfinity : normalizedTimeOffset * target;
        // The full-path hash and the resolved layer index make the second lookup independent of
        // the short name or the -1 the caller may have given.
        CrossFadeInFixedTime(state.FullPathHash, seconds, runtime.Index, offset);
    }

    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTimeOffset);

    /// <summary>The layer's current state; during a transition, the state being left.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        TryLayer(layer, out var runtime) && runtime.Current != null ? Info(runtime.Current) : default;

    /// <summary>The state being entered during a transition; the default value outside one.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        TryLayer(layer, out var runtime) && runtime.Next != null ? Info(runtime.Next) : default;

    public bool IsInTransition(int layer) => TryLayer(layer, out var runtime) && runtime.InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer) =>
        TryLayer(layer, out var runtime) && runtime.InTransition
            ? new AnimatorTransitionInfo(runtime.TransitionProgress, runtime.TransitionDuration, true)
            : default;

    /// <summary>Whether the layer holds a state with this short-name or full-path hash.</summary>
    public bool HasState(int layer, int stateHash) => TryLayer(layer, out var runtime) && runtime.Layer.FindState(stateHash) != null;

    /// <summary>
    /// Layer 0 reports 1 even if SetLayerWeight stored something else for it; an unknown layer
    /// reports 0.
    /// </summary>
    public float GetLayerWeight(int layer) => TryLayer(layer, out var runtime) ? (layer == 0 ? 1f : runtime.Weight) : 0f;

    /// <summary>Sets a layer's weight, clamped to [0, 1]; the base layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!TryLayer(layer, out var runtime))
        {
            Warn("layer:" + layer, $"no layer {layer}");
            return;
        }

        // Math.Clamp lets NaN through, so it has to be refused before clamping.
        if (!float.IsFinite(weight))
        {
            Warn("layer-weight:" + layer, $"weight {weight} for layer {layer} refused");
            return;
        }

        runtime.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layer) => TryLayer(layer, out var runtime) ? runtime.Layer.Name : string.Empty;

    /// <summary>
    /// The match is case-sensitive, and the first layer wins when names repeat. The result is -1
    /// when nothing matches or no controller is bound.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound())
        {
            return -1;
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// On false, runtime is null despite its non-nullable type, so callers must test the result
    /// before using it. No warning is given here.
    /// </summary>
    private bool TryLayer(int layer, out LayerRuntime runtime)
    {
        if (EnsureBound() && layer >= 0 && layer < _layers.Length)
        {
            runtime = _layers[layer];
            return true;
        }

        runtime = null!;
        return false;
    }

    /// <summary>
    /// Turns a state hash and a layer, or -1 for a search, into the layer's runtime and the state.
    /// Both outputs are null when it returns false.
    /// </summary>
    private bool Resolve(int stateHash, int layer, out LayerRuntime runtime, out AnimatorState state)
    {
        runtime = null!;
        state = null!;
        if (!EnsureBound())
        {
            Warn("no-controller", "no controller to play states of");
            return false;
        }

        if (layer == -1)
        {
            layer = _bound!.FindLayerOfState(stateHash);
        }

        // A failed search leaves the layer negative and ends here too, which is why the message
        // then names no layer.
        if (layer < 0 || layer >= _layers.Length)
        {
            Warn("state:" + stateHash + ":" + layer, $"no state with hash {stateHash}" + (layer < 0 ? string.Empty : $" on layer {layer}"));
            return false;
        }

        var found = _layers[layer].Layer.FindState(stateHash);
        if (found == null)
        {
            Warn("state:" + stateHash + ":" + layer, $"no state with hash {stateHash} on layer {layer}");
            return false;
        }

        runtime = _layers[layer];
        state = found;
        return true;
    }

    /// <summary>
    /// The length is worked out afresh, but Speed and Loop are those stored by the last Advance, so
    /// a parameter changed since then shows in the length first.
    /// </summary>
    private AnimatorStateInfo Info(StatePlayback playback)
    {
        var length = StateLength(playback);
        var n = playback.NormalizedTime;
        return new AnimatorStateInfo(playback.State, double.IsFinite(n) ? (float)n : 0f, length, playback.Speed, playback.Loop);
    }

    /// <summary>Seconds one cycle of the playing state lasts at its current speed (the motion's length when the speed is 0).</summary>
    private float StateLength(StatePlayback playback)
    {
        var motionLength = playback.State.Motion?.GetLength(this) ?? 0f;
        // The absolute value makes reverse play count the same: a 2 s motion lasts 1 s at speed 2
        // or -2. Near zero the division is skipped, as it would give a huge or infinite length.
        var speed = MathF.Abs(EffectiveSpeed(playback.State));
        return speed > 1e-6f ? motionLength / speed : motionLength;
    }

    /// <summary>
    /// The parameter multiplies the state's own speed, so 1.5 with a parameter of 2 gives 3. A
    /// missing parameter reads as 0 and holds the state still, as does a non-finite product.
    /// </summary>
    private float EffectiveSpeed(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter != null)
        {
            speed *= GetBlendParameter(StringToHash(state.SpeedParameter));
        }

        return float.IsFinite(speed) ? speed : 0f;
    }

    private double StartTime(AnimatorState state, double normalizedTime)
    {
        var offset = state.CycleOffset;
        if (state.CycleOffsetParameter != null)
        {
            // Unlike the speed parameter, this one replaces the state's fixed offset instead of
            // combining with it.
            offset = GetBlendParameter(StringToHash(state.CycleOffsetParameter));
        }

        return normalizedTime + (float.IsFinite(offset) ? offset : 0f);
    }

    /// <summary>
    /// Cuts straight to a state, dropping any transition. Both old runs are told to exit before
    /// their slots are emptied and they are recycled, because ExitState still reads their state and
    /// time.
    /// </summary>
    private void PlayNow(LayerRuntime runtime, AnimatorState state, double normalizedTime)
    {
        var next = runtime.Next;
        var current = runtime.Current;
        ExitState(runtime, next);
        ExitState(runtime, current);
        runtime.Next = null;
        runtime.Current = null;
        runtime.Recycle(next);
        runtime.Recycle(current);
        runtime.UseSnapshot = false;
        runtime.TransitionElapsed = 0f;
        runtime.Current = runtime.Rent(state, StartTime(state, normalizedTime));
    }

    /// <summary>
    /// Expects finite seconds: CrossFadeInFixedTime refuses other values and Fire turns them into
    /// 0. Zero or negative seconds, or a layer with nothing to blend from, become a cut.
    /// </summary>
    private void BeginTransition(LayerRuntime runtime, AnimatorState destination, float seconds, double offset)
    {
        if (seconds <= 0f || runtime.Current == null)
        {
            PlayNow(runtime, destination, offset);
            return;
        }

        if (runtime.Next != null)
        {
            // Interrupted: the pose shown so far fades out as a frozen pose; the state being entered becomes the one left.
            FreezeSource(runtime);
            // If A was blending into B when C is requested, A exits here, B moves to Current and C
            // is rented as Next. B gets no exit call until the new transition ends.
            var left = runtime.Current;
            ExitState(runtime, left);
            runtime.Current = runtime.Next;
            runtime.Recycle(left);
        }
        else
        {
            runtime.UseSnapshot = false;
        }

        runtime.Next = runtime.Rent(destination, StartTime(destination, offset));
        runtime.TransitionElapsed = 0f;
        runtime.TransitionDuration = seconds;
    }

    private void FreezeSource(LayerRuntime runtime)
    {
        runtime.Snapshot.CopyFrom(runtime.Pose);
        runtime.UseSnapshot = true;
    }

    /// <summary>
    /// Promotes Next to Current and ends the blend; outside a transition it does nothing. The
    /// promoted run keeps its time and any pending enter call, which the next StepLayer delivers.
    /// </summary>
    private void CompleteTransition(LayerRuntime runtime)
    {
        if (runtime.Next == null)
        {
            return;
        }

        var left = runtime.Current;
        ExitState(runtime, left);

        runtime.Current = runtime.Next;
        runtime.Next = null;
        runtime.Recycle(left);
        runtime.UseSnapshot = false;
        runtime.TransitionElapsed = 0f;
    }

    private void StepLayer(LayerRuntime runtime, float deltaTime)
    {
        EnterIfPending(runtime, runtime.Current);
        EnterIfPending(runtime, runtime.Next);
        // Read before TransitionElapsed grows, so root motion and events of this step use the
        // progress at its start.
        var t = runtime.TransitionProgress;
        if (runtime.Current != null)
        {
            // At progress 0.25 the live source weighs 0.75 and the target 0.25. Behind a frozen
            // pose the source weighs 0: its clock still runs, but it adds no root motion or
            // events.
            Advance(runtime, runtime.Current, deltaTime, runtime.Next == null ? 1f : runtime.UseSnapshot ? 0f : 1f - t);
        }

        if (runtime.Next != null)
        {
            Advance(runtime, runtime.Next, deltaTime, t);
            runtime.TransitionElapsed += deltaTime;
            if (runtime.TransitionElapsed >= runtime.TransitionDuration)
            {
                CompleteTransition(runtime);
            }

            // Leaving here means the controller's transitions are not tested while a blend runs,
            // nor in the step that completes it. Only script calls can interrupt one.
            return;
        }

        if (runtime.Current != null)
        {
            CheckTransitions(runtime, runtime.Current);
        }
    }

    private void Advance(LayerRuntime runtime, StatePlayback playback, float deltaTime, float weight)
    {
        var motion = playback.State.Motion;
        var motionLength = motion?.GetLength(this) ?? 0f;
        var speed = EffectiveSpeed(playback.State);
        playback.Speed = speed;
        playback.Loop = motion?.GetLooping(this) ?? false;
        playback.Length = MathF.Abs(speed) > 1e-6f ? motionLength / MathF.Abs(speed) : motionLength;
        var from = playback.NormalizedTime;
        // 0.1 s at speed 2 on a 4 s motion adds 0.05. The time is not wrapped, so 2.25 means a
        // quarter into the third cycle, which ExitTimeReached depends on.
        var to = from + deltaTime * speed / (motionLength > 0f ? motionLength : FallbackLength);
        if (!double.IsFinite(to))
        {
            Warn("time:" + playback.State.FullPathHash, $"state '{playback.State}' reached a non-finite time; it holds");
            to = from;
        }

        // The pair forms the window of this step and must be stored before the early return below,
        // since exit times are tested against it even for a state without a motion or weight.
        playback.PreviousNormalizedTime = from;
        playback.NormalizedTime = to;
        var fresh = playback.Fresh;
        playback.Fresh = false;
        if (motion == null || weight <= 0f)
        {
            return;
        }

        // Only the base layer moves the root, and only while time runs forward; reverse play adds
        // nothing.
        if (runtime.Index == 0 && to > from)
        {
            if (IsMirrored(playback.State))
            {
                // Mirrored motion is gathered apart so that only this state's share is reflected,
                // not what others have already added. A step of (0.2, 0, 1) with yaw 10 is added
                // as (-0.2, 0, 1) with yaw -10.
                var position = Vector3.Zero;
                var yaw = 0f;
                motion.AccumulateRootMotion(this, from, to, weight, ref position, ref yaw);
                _rootLocalDelta += new Vector3(-position.X, position.Y, position.Z);
                _rootYawDelta -= yaw;
            }
            else
            {
                motion.AccumulateRootMotion(this, from, to, weight, ref _rootLocalDelta, ref _rootYawDelta);
            }
        }

        if (FireEvents && (runtime.Index == 0 || runtime.Weight > 0f))
        {
            CollectEvents(playback, motion, from, to, fresh);
        }
    }

    /// <summary>
    /// Any-state transitions go before the state's own, and within each list the first that can
    /// fire wins, so list order is priority. At most one fires per call.
    /// </summary>
    private void CheckTransitions(LayerRuntime runtime, StatePlayback current)
    {
        var any = runtime.Layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var transition = any[i];
            // Without this skip, an any-state condition that stays true would restart its own
            // destination again and again.
            if (transition.Destination == current.State && !transition.CanTransitionToSelf)
            {
                continue;
            }

            if (CanFire(transition, current))
            {
                Fire(runtime, current, transition);
                return;
            }
        }

        var own = current.State.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (CanFire(own[i], current))
            {
                Fire(runtime, current, own[i]);
                return;
            }
        }
    }

    /// <summary>
    /// The exit time, if used, and all conditions must hold together. Nothing is consumed here, so
    /// a failed test can be repeated next step.
    /// </summary>
    private bool CanFire(AnimatorStateTransition transition, StatePlayback source)
    {
        var conditions = transition.Conditions;
        if (!transition.HasExitTime && conditions.Count == 0)
        {
            Warn("transition:" + source.State.FullPathHash, $"a transition of '{source.State}' has neither conditions nor an exit time and never fires");
            return false;
        }

        if (transition.HasExitTime && !ExitTimeReached(transition.ExitTime, source))
        {
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            if (!ConditionHolds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ExitTimeReached(float exitTime, StatePlayback source)
    {
        var to = source.NormalizedTime;
        if (source.Loop && exitTime < 1f)
        {
            // Every loop: the window (previous, current] crosses k + exitTime for some whole k.
            var from = source.PreviousNormalizedTime;
            // A state that is paused or playing backwards crosses no exit point.
            if (!(to > from))
            {
                return false;
            }

            // With exit time 0.75, a step from 1.7 to 1.8 compares floor(1.05) = 1 with
            // floor(0.95) = 0 and fires; from 1.8 to 1.9 both are 1. Other conditions must
            // therefore hold in the very step that crosses the point.
            return Math.Floor(to - exitTime) > Math.Floor(from - exitTime);
        }

        // For states that do not loop, and for exit times of 1 or more, the time counts from the
        // start of the run. Once reached it stays reached while time moves forward, so conditions
        // may come true later.
        return to >= exitTime;
    }

    private void Fire(LayerRuntime runtime, StatePlayback source, AnimatorStateTransition transition)
    {
        var conditions = transition.Conditions;
        // Triggers are cleared before the destination is known, so they are spent even when there
        // is none. The values are shared by all layers, so a trigger used here is gone for a layer
        // tested afterwards.
        for (var i = 0; i < conditions.Count; i++)
        {
            ConsumeTrigger(conditions[i]);
        }

        var destination = transition.IsExit ? runtime.Layer.DefaultState : transition.Destination;
        if (destination == null)
        {
            return;
        }

        // A relative duration is a fraction of the source's length at its current speed: 0.25 of 2
        // s gives 0.5 s. A non-finite result becomes 0, which cuts to the destination.
        var seconds = transition.HasFixedDuration ? transition.Duration : transition.Duration * StateLength(source);
        BeginTransition(runtime, destination, float.IsFinite(seconds) ? seconds : 0f, transition.Offset);
    }

    private void EnterIfPending(LayerRuntime runtime, StatePlayback? playback)
    {
        if (playback == null || !playback.EnterPending)
        {
            return;
        }

        // Cleared before the callbacks, so a behaviour that throws is not called again for the
        // same entry.
        playback.EnterPending = false;
        if (!_behaviours.TryGetValue(playback.State, out var behaviours))
        {
            return;
        }

        var info = Info(playback);
        foreach (var behaviour in behaviours)
        {
            // Each behaviour is guarded on its own, so one that throws neither stops the rest nor
            // the layer's step.
            try
            {
                behaviour.OnStateEnter(this, info, runtime.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator '{Name}': state behaviour {behaviour.GetType().Name} on enter");
            }
        }
    }

    private void ExitState(LayerRuntime runtime, StatePlayback? playback)
    {
        // A run still waiting for its enter call gets no exit call either, which keeps the two
        // paired. If two Play calls come between steps, the first state is replaced without its
        // behaviours hearing of it.
        if (playback == null || playback.EnterPending || !_behaviours.TryGetValue(playback.State, out var behaviours))
        {
            return;
        }

        var info = Info(playback);
        foreach (var behaviour in behaviours)
        {
            try
            {
                behaviour.OnStateExit(this, info, runtime.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator '{Name}': state behaviour {behaviour.GetType().Name} on exit");
            }
        }
    }

    /// <summary>
    /// During a transition the behaviours of both the state being left and the one being entered
    /// are updated.
    /// </summary>
    private void UpdateBehaviours()
    {
        if (_behaviours.Count == 0)
        {
            return;
        }

        foreach (var runtime in _layers)
        {
            UpdateBehaviours(runtime, runtime.Current);
            UpdateBehaviours(runtime, runtime.Next);
        }
    }

    private void UpdateBehaviours(LayerRuntime runtime, StatePlayback? playback)
    {
        if (playback == null || !_behaviours.TryGetValue(playback.State, out var behaviours))
        {
            return;
        }

        var info = Info(playback);
        foreach (var behaviour in behaviours)
        {
            try
            {
                behaviour.OnStateUpdate(this, info, runtime.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator '{Name}': state behaviour {behaviour.GetType().Name} on update");
            }
        }
    }
}
