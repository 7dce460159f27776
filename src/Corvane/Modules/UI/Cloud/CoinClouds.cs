/*
 * Bursts UI elements out of a start point and flies them to a target. Registering a case builds
 * its pool under the name's hash; spawning looks that hash up and runs one cloud. Each element
 * fades in while it moves to a random spot, and the end of that move starts its flight, whose end
 * returns it to the pool. The last arrival takes the cloud off the shared list of running clouds,
 * which clearing walks to stop those still in flight. A case must therefore be registered before
 * it is spawned.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Audio;
using Corvane.Modules.Pooling;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.UI;

namespace Corvane.Modules.UI.Cloud;

/// <summary>
/// The coin clouds of this run: the registered cases with their pools, the clouds in flight and where their elements
/// fly. <see cref="FloatingCloud"/>'s static members are its front; ending the run stops every cloud and empties the pools.
/// </summary>
public sealed class CoinClouds : IDisposable
{
    /// <summary>
    /// Keyed by the hash of the case name, so two names with an equal hash count as the same case.
    /// </summary>
    private readonly Dictionary<int, FloatingCloudCase> cases = new();
    private readonly List<CloudAnimation> active = new();

    /// <summary>The parent of the flying elements: the scene's page controller unless a scene gives another.</summary>
    public Transform? Container { get; set; }

    public int ActiveCloudCount => active.Count;

    public void RegisterCase(FloatingCloudCase cloudCase)
    {
        var hash = PoolManager.NameHash(cloudCase.name);
        if (cases.ContainsKey(hash))
        {
            Log.Error("Cloud " + cloudCase.name + " already registered!");
            return;
        }
        // The pool receives the container set at this moment, so Container has to be assigned
        // before cases are registered. A case is stored only once its pool has initialised; after
        // a failure the name stays free.
        var pool = new Pool("Cloud " + cloudCase.name, cloudCase.template, Container);
        if (!pool.Init()) return;
        cloudCase.Pool = pool;
        cases.Add(hash, cloudCase);
    }

    public bool HasCase(int hash) => cases.ContainsKey(hash);

    public void Spawn(int hash, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, SimpleCallback? onCurrencyHittedTarget)
    {
        if (!cases.TryGetValue(hash, out var cloudCase) || cloudCase.Pool == null)
        {
            Log.Error($"Cloud with hash {hash} isn't registered!");
            return;
        }
        var cloud = new CloudAnimation(this, cloudCase, targetTransform, onCurrencyHittedTarget);
        // Listed before it plays, because a cloud that gets no elements finishes inside Play and
        // removes itself; added afterwards, it would stay in the list.
        active.Add(cloud);
        cloud.Play(rectTransform, Math.Max(1, elementsAmount));
    }

    /// <summary>Stops every cloud, returns its elements and forgets the cases (the controller's object is going).</summary>
    public void Clear()
    {
        // Clouds stop before the pools are cleared, since stopping hands elements back to them.
        // Stop leaves this list alone, so the loop's indexes stay valid.
        for (var i = active.Count - 1; i >= 0; i--) active[i].Stop();
        active.Clear();
        foreach (var cloudCase in cases.Values) cloudCase.Pool?.Clear();
        cases.Clear();
        Container = null;
    }

    public void Dispose() => Clear();

    private void Remove(CloudAnimation cloud) => active.Remove(cloud);

    /// <summary>One running cloud: its elements in flight towards a stand-in of the target.</summary>
    private sealed class CloudAnimation(CoinClouds owner, FloatingCloudCase cloudCase, RectTransform target, SimpleCallback? onFirstArrival)
    {
        private readonly List<TweenCase> tweens = new();
        private readonly List<GameObject> elements = new();
        private GameObject? fakeTarget;
        /// <summary>
        /// Elements launched and not yet arrived; the cloud finishes when this falls to zero.
        /// </summary>
        private int remaining;
        private bool arrived;

        public void Play(RectTransform from, int amount)
        {
            fakeTarget = GameObject.CreateUI("Fake Target", target.Parent);
            var fake = fakeTarget.RectTransform!;
            fake.AnchorMin = target.AnchorMin;
            fake.AnchorMax = target.AnchorMax;
            fake.Pivot = target.Pivot;
            fake.SizeDelta = target.SizeDelta;
            fake.LocalPosition = target.LocalPosition;
            fake.LocalScale = target.LocalScale;
            fake.LocalRotation = target.LocalRotation;
            if (cloudCase.appearAudioClip != null) AudioController.PlaySound(cloudCase.appearAudioClip);
            var start = from.Position;
            for (var i = 0; i < amount; i++)
            {
                var element = cloudCase.Pool!.GetPooledObject();
                if (element == null) continue;
                // Counts only what the pool delivered: if 5 are asked for and 3 come, the third
                // arrival finishes the cloud.
                remaining++;
                elements.Add(element);
                element.Transform.SetAsLastSibling();
                element.Transform.Position = start;
                element.Transform.LocalRotation = 0f;
                // A reused element still has the scale and opacity its last flight left, so both
                // are set again here.
                element.Transform.LocalScale = Vector3.One;
                var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
                tweens.Add(group.DoFade(1f, FloatingCloud.FADE_IN_TIME, 0f, unscaledTime: true));
                var angle = Ludix.Core.RandomSource.Range(0f, MathF.Tau);
                // The square root spreads elements evenly over the disc instead of crowding the
                // centre: a draw of 0.25 gives half the radius, and that inner circle holds a
                // quarter of the area.
                var distance = MathF.Sqrt(Ludix.Core.RandomSource.Value) * cloudCase.cloudRadius * UIController.ScaleFactor;
                var spread = start + new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
                var time = Ludix.Core.RandomSource.Range(FloatingCloud.SPREAD_MIN_TIME, FloatingCloud.SPREAD_MAX_TIME);
                var piece = element;
                tweens.Add(element.Transform.DoMove(spread, time, 0f, unscaledTime: true).SetEasing(Ease.Type.CubicOut).OnComplete(() => Fly(piece)));
            }
            if (remaining == 0) Finish();
        }

        private void Fly(GameObject element)
        {
            // With nothing left to fly or to fly to, the element still counts as arrived;
            // otherwise the cloud would never finish.
            if (element.IsDestroyed || fakeTarget == null || fakeTarget.IsDestroyed)
            {
                Arrive(element);
                return;
            }
            tweens.Add(element.Transform.DoScale(FloatingCloud.ARRIVED_SCALE, FloatingCloud.FLY_TIME, FloatingCloud.FLY_DELAY, unscaledTime: true).SetEasing(Ease.Type.ExpoIn));
            // Shrinking and moving share delay and duration, but only the move reports arrival, so
            // each element is counted once.
            tweens.Add(element.Transform.DoMove(fakeTarget.Transform.Position, FloatingCloud.FLY_TIME, FloatingCloud.FLY_DELAY, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => Arrive(element)));
        }

        private void Arrive(GameObject element)
        {
            if (!arrived)
            {
                arrived = true;
                onFirstArrival?.Invoke();
            }
            if (cloudCase.collectAudioClip != null) AudioController.PlaySound(cloudCase.collectAudioClip);
            if (!target.GameObject.IsDestroyed)
            {
                tweens.Add(target.DoPushScale(1.2f, 1f, 0.15f, 0.1f, unscaledTime: true));
            }
            if (!element.IsDestroyed) cloudCase.Pool?.ReturnToPool(element);
            if (--remaining == 0) Finish();
        }

        private void Finish()
        {
            owner.Remove(this);
            GameObject.Destroy(fakeTarget);
            fakeTarget = null;
        }

        public void Stop()
        {
            // A killed tween never runs its completion callback, so no stopped element goes on to
            // Fly or Arrive.
            for (var i = 0; i < tweens.Count; i++) tweens[i].KillActive();
            tweens.Clear();
            for (var i = 0; i < elements.Count; i++)
            {
                if (!elements[i].IsDestroyed) cloudCase.Pool?.ReturnToPool(elements[i]);
            }
            GameObject.Destroy(fakeTarget);
            fakeTarget = null;
        }
    }
}
