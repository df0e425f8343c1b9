/*
 * Steps one tween from its build to its end. A build resets the object and marks it busy, the
 * chained setters then adjust it, and each update adds the frame time, works out the eased value
 * and hands it to the receiver. When the time is up the completion actions run, and the object
 * either restarts or becomes free. Cancelling frees it at once and reports a last value. Callbacks
 * may cancel or rebuild the very object that is calling them, so the code after each callback
 * relies on the id, the free flag or local copies.
 */
using System.Numerics;
using Casino.Engine.Core;

namespace Pelk;

public sealed partial class SimpleTween
{
    /// <summary>One pooled tween. Busy from its build until its time is up or it is cancelled; then free for the next build.</summary>
    public sealed class SimpleTweenObject
    {
        /// <summary>The running world's last id handed out (ids start at 1).</summary>
        public static int lastID => World.Current.Slots.Get<Ids>().Last;

        /// <summary>The screen object the tween belongs to, and moves for a move tween.</summary>
        public Node? gameObject;
        /// <summary>
        /// Changes with every build, so a caller or a running update can tell whether this object
        /// still carries the same tween.
        /// </summary>
        public int ID;
        /// <summary>
        /// Only records the choice; the update calls EaseFunc, so set both through SetEase.
        /// </summary>
        public EaseAnim easeAnim;
        public bool IsFree = true;
        public bool IsCycled;

        public float startValue;
        public float endValue;
        public float dValue;
        public float currValue;

        public Vector3 startPosition;
        public Vector3 endPosition;
        public Vector3 dPosition;
        public Vector3 currPosition;

        /// <summary>
        /// In seconds. At zero the first update after any delay goes straight to the end value,
        /// without calling the ease function.
        /// </summary>
        public float tweenTime;
        public float currTime;
        public float delay;

        public Action? completeCallBack;
        public Action<float>? UpdateCallBack;
        public Action<Vector3>? UpdateCallBackV3;

        /// <summary>The easing: (elapsed time, change, duration) to the eased change.</summary>
        public Func<float, float, float, float> EaseFunc = EaseLinearFunc;

        public float minValue;
        public float maxValue;
        public STT stt;

        /// <summary>Whether the time is up in this update.</summary>
        public bool timeLeft;

        // The update walk during which it was built (0: outside any), skipped by that walk.
        internal int BuiltInWalk;

        internal void Build(Node? g, float start, float end, float time, int id)
        {
            Reset(g, time, id, STT.FloatTween);
            startValue = start;
            endValue = end;
            currValue = start;
            Differences();
        }

        internal void Build(Node? g, Vector3 start, Vector3 end, float time, STT kind, int id)
        {
            Reset(g, time, id, kind);
            startPosition = start;
            endPosition = end;
            currPosition = start;
            Differences();
        }

        /// <summary>
        /// Clears whatever the previous tween left, callbacks above all, since the object is
        /// reused. Setters must therefore come after the build, and the builds fill in their start
        /// and end values after this call.
        /// </summary>
        private void Reset(Node? g, float time, int id, STT kind)
        {
            gameObject = g;
            tweenTime = time;
            ID = id;
            stt = kind;
            startValue = endValue = currValue = 0;
            startPosition = endPosition = currPosition = default;
            easeAnim = EaseAnim.EaseLinear;
            EaseFunc = EaseLinearFunc;
            IsFree = false;
            IsCycled = false;
            currTime = 0;
            delay = 0;
            timeLeft = false;
            completeCallBack = null;
            UpdateCallBack = null;
            UpdateCallBackV3 = null;
        }

        /// <summary>
        /// Must run again whenever a start or end value changes, because the update adds the eased
        /// part of the change to the start. From 10 to 4 gives a change of -6, a minimum of 4 and a
        /// maximum of 10.
        /// </summary>
        private void Differences()
        {
            dValue = endValue - startValue;
            dPosition = endPosition - startPosition;
            minValue = Math.Min(startValue, endValue);
            maxValue = Math.Max(startValue, endValue);
        }

        public SimpleTweenObject SetEase(EaseAnim ease)
        {
            easeAnim = ease;
            EaseFunc = GetEaseFunc(ease);
            return this;
        }

        public SimpleTweenObject SetDelay(float seconds)
        {
            delay = seconds;
            return this;
        }

        /// <summary>Replaces the float receiver.</summary>
        public SimpleTweenObject SetOnUpdate(Action<float>? onUpdate)
        {
            UpdateCallBack = onUpdate;
            return this;
        }

        /// <summary>Replaces the vector receiver.</summary>
        public SimpleTweenObject SetOnUpdate(Action<Vector3>? onUpdate)
        {
            UpdateCallBackV3 = onUpdate;
            return this;
        }

        /// <summary>Adds to the completion actions already set; they run in the order added.</summary>
        public SimpleTweenObject AddCompleteCallBack(Action? complete)
        {
            // Adding null leaves the list as it was.
            completeCallBack += complete;
            return this;
        }

        /// <summary>Restarts after every completion until cancelled.</summary>
        public SimpleTweenObject SetCycled()
        {
            IsCycled = true;
            return this;
        }

        internal void Update(float dt)
        {
            if (IsFree) return;
            if (delay > 0)
            {
                // The update that uses up the delay does not animate, and its overshoot is
                // dropped. With a delay of 0.5 and frames of 0.2, three updates only wait, and the
                // fourth starts with 0.2 elapsed.
                delay -= dt;
                return;
            }
            currTime += dt;
            timeLeft = currTime >= tweenTime;

            // A callback may cancel this tween and a new one take it over: the id tells.
            int id = ID;
            try
            {
                if (stt == STT.FloatTween)
                {
                    // The last update takes the end value itself, so neither overshoot nor
                    // rounding in the ease shows in the final report.
                    currValue = timeLeft ? endValue : startValue + EaseFunc(currTime, dValue, tweenTime);
                    UpdateCallBack?.Invoke(currValue);
                }
                else
                {
                    currPosition = timeLeft
                        ? endPosition
                        : new Vector3(
                            startPosition.X + EaseFunc(currTime, dPosition.X, tweenTime),
                            startPosition.Y + EaseFunc(currTime, dPosition.Y, tweenTime),
                            startPosition.Z + EaseFunc(currTime, dPosition.Z, tweenTime));
                    // The object may be gone before its tween ends; the move is then left out but
                    // the receiver is still called.
                    if (stt == STT.Vector3TweenMove && gameObject.IsAlive()) gameObject!.Position = currPosition;
                    UpdateCallBackV3?.Invoke(currPosition);
                }
            }
            catch (Exception e)
            {
                // The callback had already ended this tween before it threw, so the object may
                // belong to another one, which must not be stopped here.
                if (ID != id || IsFree) return;
                LogFault(this, "update", e);
                // Freed before the completion actions, so a tween they start may take over this
                // object; nothing here touches it afterwards.
                IsFree = true;
                IsCycled = false;
                RunComplete(completeCallBack);
                return;
            }

            if (!timeLeft || ID != id || IsFree) return;
            // The object is still busy while these run, so a tween started by one of them gets a
            // different object.
            bool faulted = RunComplete(completeCallBack);
            if (ID != id || IsFree) return;
            // A completion action that threw also ends a cycled tween, which would otherwise fail
            // again on each round.
            if (IsCycled && !faulted)
            {
                // Time beyond the duration is not carried over: a 1 second tween that reached 1.05
                // starts again from 0.
                currTime = 0;
                currValue = startValue;
                currPosition = startPosition;
                // The start and end fields are public and may have been changed during the round,
                // so the changes are worked out anew.
                Differences();
            }
            else
            {
                IsFree = true;
                IsCycled = false;
            }
        }

        /// <summary>Runs each completion action on its own: one that throws is logged and the rest still run. True when one threw.</summary>
        private bool RunComplete(Action? complete)
        {
            if (complete == null) return false;
            bool faulted = false;
            // Invoking the combined delegate would stop at the first action that throws, so each
            // is called separately.
            foreach (var action in Delegate.EnumerateInvocationList(complete))
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    LogFault(this, "completion", e);
                    faulted = true;
                }
            }
            return faulted;
        }

        internal void Cancel(bool onComplete, float finalValue)
        {
            if (IsFree) return;
            // The value has to be in place before the shared cancel below, which reports the
            // current value under AsIs.
            startValue = endValue = currValue = finalValue;
            Cancel(onComplete, CancelCondition.AsIs);
        }

        internal void Cancel(bool onComplete, Vector3 finalPosition)
        {
            if (IsFree) return;
            currPosition = finalPosition;
            Cancel(onComplete, CancelCondition.AsIs);
        }

        internal void Cancel(bool onComplete, CancelCondition condition)
        {
            if (IsFree) return;
            // Set before any callback, so a cancel of this tween from inside one returns at once
            // and the actions cannot run twice.
            IsFree = true;
            IsCycled = false;
            // AsIs needs no case: the current values stay. Number and position are both set, and
            // the kind decides below which is reported.
            switch (condition)
            {
                case CancelCondition.SetStartValue:
                    currValue = startValue;
                    currPosition = startPosition;
                    break;
                case CancelCondition.SetEndValue:
                    currValue = endValue;
                    currPosition = endPosition;
                    break;
            }

            // Free from here on, so a callback may rebuild this object for a new tween: report from copies.
            var kind = stt;
            var g = gameObject;
            float value = currValue;
            var position = currPosition;
            var onUpdate = UpdateCallBack;
            var onUpdateV3 = UpdateCallBackV3;
            var complete = completeCallBack;
            try
            {
                if (kind == STT.FloatTween)
                {
                    onUpdate?.Invoke(value);
                }
                else
                {
                    if (kind == STT.Vector3TweenMove && g.IsAlive()) g!.Position = position;
                    onUpdateV3?.Invoke(position);
                }
            }
            catch (Exception e)
            {
                LogFault(this, "update", e);
            }
            // Reached even when the receiver threw, so a sequence waiting on the completion still
            // goes on.
            if (onComplete) RunComplete(complete);
        }
    }
}
