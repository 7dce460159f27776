using System.Globalization;
using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// One requirement's counter: the kind's icon on a tile and the pieces still to collect. The amount stays hidden until
/// the target popup's pieces land; it counts down as collected pieces arrive and turns into a check mark when done.
/// </summary>
public sealed class UICollectableRequirementElement : Component
{
    public const float SIZE = 150f;

    public Image? icon;
    public Text? amountText;
    public Text? checkMark;
    public RectTransform? amountBadge;

    private TweenCase? bounce;

    public string CollectableName { get; private set; } = string.Empty;

    public int RequiredAmount { get; private set; }

    /// <summary>The amount shown: it trails the collection by the flight of each piece.</summary>
    public int StoredAmount { get; private set; }

    public bool IsAmountShown => amountBadge is { GameObject.ActiveSelf: true } || checkMark is { GameObject.ActiveSelf: true };

    public Sprite? Icon => icon?.Sprite;

    public static UICollectableRequirementElement Build(Transform parent, RequirementCollectableData requirement, Sprite? sprite, Vector2 position, bool amountHidden)
    {
        var root = UIKit.Centered("Counter " + requirement.collectableName, parent, new Vector2(SIZE, SIZE), position);
        UIKit.Panel(root, UIKit.PANEL_COLOR, blocksPointer: false);
        var element = root.GameObject.AddComponent<UICollectableRequirementElement>();
        element.CollectableName = requirement.collectableName;
        element.RequiredAmount = requirement.amount;
        element.StoredAmount = requirement.amount;
        element.icon = UIKit.Icon(UIKit.Centered("Icon", root, new Vector2(SIZE * 0.7f, SIZE * 0.7f), new Vector2(0f, 6f)), sprite, Color.White);
        var badge = UIKit.Rect("Amount", root, new Vector2(1f, 0f), new Vector2(86f, 64f), new Vector2(14f, -14f));
        UIKit.Panel(badge, UIKit.PANEL_EDGE_COLOR, blocksPointer: false);
        element.amountBadge = badge;
        element.amountText = UIKit.Label(UIKit.Stretched("Value", badge), requirement.amount.ToString(CultureInfo.InvariantCulture), 44f, FontStyle.Bold, UIKit.TEXT_COLOR);
        element.checkMark = UIKit.Label("Check", root, new Vector2(1f, 0f), new Vector2(86f, 86f), new Vector2(14f, -14f), "✓", 70f, FontStyle.Bold, UIKit.PRIMARY_BUTTON_COLOR);
        element.checkMark.GameObject.SetActive(false);
        badge.GameObject.SetActive(!amountHidden);
        return element;
    }

    /// <summary>Shows the amount (the target popup's piece has landed) with a bounce.</summary>
    public void ShowAmount()
    {
        UpdateDisplay(playSound: false);
        Bounce();
    }

    /// <summary>A collected piece arrived: one fewer to go, shown at once, with a bounce.</summary>
    public void OnFloatingCollectableReached()
    {
        if (GameObject.IsDestroyed) return;
        StoredAmount = Math.Max(0, StoredAmount - 1);
        UpdateDisplay(playSound: true);
        Bounce();
    }

    private void UpdateDisplay(bool playSound)
    {
        if (StoredAmount < 1 && checkMark != null)
        {
            amountBadge?.GameObject.SetActive(false);
            if (!checkMark.GameObject.ActiveSelf && playSound) AudioController.PlaySound(AudioController.AudioClips?.requirementMet);
            checkMark.GameObject.SetActive(true);
            return;
        }
        amountBadge?.GameObject.SetActive(true);
        if (amountText != null) amountText.Content = StoredAmount.ToString(CultureInfo.InvariantCulture);
    }

    private void Bounce()
    {
        bounce?.Kill();
        Transform.LocalScale = Vector3.One;
        bounce = Transform.DoPushScale(1.2f, 1f, 0.08f, 0.14f, Ease.Type.QuadOut, Ease.Type.QuadIn);
    }

    protected override void OnDestroy() => bounce?.Kill();
}
