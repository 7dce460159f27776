using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The collection target of an adventure level on the stand-in game page: one counter per requirement (the kind's
/// icon and the pieces still to collect). Collected pieces fly from the board to their counter, which counts down on
/// arrival, so the display trails the logical amount by the flight. It is the level's win condition.
/// </summary>
public sealed class StandInCollectionPanel : Component, IWinCondition
{
    public const float COUNTER_SIZE = 120f;
    public const float COUNTER_SPACING = 210f;

    private readonly List<Counter> counters = new();

    public IReadOnlyList<Counter> Counters => counters;

    /// <summary>Creates the counters in requirement order and becomes the win condition.</summary>
    public void Init(RequirementCollectableData[] requirementCollectables)
    {
        foreach (var counter in counters) GameObject.Destroy(counter.Root.GameObject);
        counters.Clear();
        var rect = GameObject.RectTransform!;
        var n = requirementCollectables.Length;
        for (var i = 0; i < n; i++)
        {
            var requirement = requirementCollectables[i];
            var x = (i - (n - 1) / 2f) * COUNTER_SPACING;
            var root = StandInUI.Centered("Counter " + requirement.collectableName, rect, new Vector2(COUNTER_SIZE * 1.6f, COUNTER_SIZE), new Vector2(x, 0f));
            var iconRect = StandInUI.Rect("Icon", root, new Vector2(0f, 0.5f), new Vector2(COUNTER_SIZE, COUNTER_SIZE), Vector2.Zero);
            var icon = iconRect.GameObject.AddComponent<Image>();
            icon.Sprite = LevelController.LevelDatabase?.GetCollectable(requirement.collectableName)?.icon;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var amount = StandInUI.Label("Amount", root, new Vector2(1f, 0.5f), new Vector2(COUNTER_SIZE * 0.8f, COUNTER_SIZE), Vector2.Zero,
                requirement.amount.ToString(CultureInfo.InvariantCulture), 64f, FontStyle.Bold, StandInUI.TEXT_COLOR, TextAnchor.MiddleLeft);
            var check = StandInUI.Label("Check", root, new Vector2(1f, 0.5f), new Vector2(COUNTER_SIZE * 0.8f, COUNTER_SIZE), Vector2.Zero,
                "✓", 72f, FontStyle.Bold, StandInUI.PRIMARY_BUTTON_COLOR, TextAnchor.MiddleLeft);
            check.GameObject.SetActive(false);
            counters.Add(new Counter(requirement.collectableName, requirement.amount, root, amount, check));
        }
        LevelController.SetWinCondition(this);
    }

    public bool IsWinConditionMet() => Collectables.IsAllCollected();

    public Counter? FindCollectableRequirementElement(string collectableName)
    {
        foreach (var counter in counters)
        {
            if (counter.CollectableName == collectableName) return counter;
        }
        return null;
    }

    /// <summary>Sends a piece from the board cell to its counter, staggered by the pieces already collected in this placement.</summary>
    public void SpawnFloatingCollectable(CollectableData collectableData, Vector3 worldPosition)
    {
        var counter = FindCollectableRequirementElement(collectableData.id);
        if (counter == null) return;
        var target = StandInUI.WorldCenter(counter.Root);
        var delay = FloatingCollectableBehavior.STAGGER_DELAY * Collectables.PickedCollectableIndex;
        FloatingCollectableBehavior.Spawn(collectableData, worldPosition, target, delay, counter.OnFloatingCollectableReached);
    }

    /// <summary>One requirement's counter: the kind, the amount shown (it counts down as pieces land), and a check mark once done.</summary>
    public sealed class Counter
    {
        private readonly Text amountText;
        private readonly Text checkMark;
        private TweenCase? bounce;

        internal Counter(string collectableName, int requiredAmount, RectTransform root, Text amountText, Text checkMark)
        {
            CollectableName = collectableName;
            StoredAmount = requiredAmount;
            Root = root;
            this.amountText = amountText;
            this.checkMark = checkMark;
        }

        public string CollectableName { get; }

        public int StoredAmount { get; private set; }

        public RectTransform Root { get; }

        public void OnFloatingCollectableReached()
        {
            if (Root.GameObject.IsDestroyed) return;
            StoredAmount = Math.Max(0, StoredAmount - 1);
            if (StoredAmount < 1)
            {
                amountText.GameObject.SetActive(false);
                checkMark.GameObject.SetActive(true);
                AudioController.PlaySound(AudioController.AudioClips?.requirementMet);
            }
            else
            {
                amountText.Content = StoredAmount.ToString(CultureInfo.InvariantCulture);
            }
            bounce?.Kill();
            Root.LocalScale = Vector3.One;
            bounce = Root.DoPushScale(1.2f, 1f, 0.08f, 0.14f, Ease.Type.QuadOut, Ease.Type.QuadIn);
        }
    }
}
