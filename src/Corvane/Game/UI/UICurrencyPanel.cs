using System.Numerics;
using Corvane.Game.Art;
using Corvane.Modules.Currency;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// A currency's counter: the icon beside the amount (the engine draws no inline sprites, so the icon is its own image).
/// When the balance changes the number counts to it over <see cref="COUNT_DURATION"/>; the balance itself changed
/// at once, so leaving the page mid-count loses nothing.
/// </summary>
public sealed class UICurrencyPanel : Component
{
    public const float COUNT_DURATION = 0.6f;

    public CurrencyType currencyType = CurrencyType.Coins;

    public Text? amountText;

    public Image? icon;

    private double shown;
    private int target;
    private double speed;
    private int shownText = int.MinValue;
    private int heldBack;

    /// <summary>The number the counter shows right now.</summary>
    public int ShownAmount => (int)Math.Round(shown);

    public static UICurrencyPanel Build(Transform parent, Vector2 anchor, Vector2 position, CurrencyType type = CurrencyType.Coins)
    {
        var rect = UIKit.Rect("Currency Panel " + type, parent, anchor, new Vector2(380f, 130f), position);
        UIKit.Panel(rect, UIKit.PANEL_COLOR, blocksPointer: false);
        var panel = rect.GameObject.AddComponent<UICurrencyPanel>();
        panel.currencyType = type;
        var iconRect = UIKit.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(15f, 0f));
        panel.icon = iconRect.GameObject.AddComponent<Image>();
        panel.icon.Sprite = CurrencyController.IsInitialized ? CurrencyController.GetCurrency(type).icon ?? ProgressIconFactory.CreateCoin() : ProgressIconFactory.CreateCoin();
        panel.icon.PreserveAspect = true;
        panel.icon.RaycastTarget = false;
        panel.amountText = UIKit.Label("Amount", rect, new Vector2(0f, 0.5f), new Vector2(240f, 100f), new Vector2(125f, 0f), "0", 60f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
        panel.Snap();
        return panel;
    }

    /// <summary>
    /// Shows the balance less an amount just credited, at once: a page that pays coins lets them fly in first and then
    /// <see cref="Release"/>s them, so the counter rises as they land while the balance itself is already safe.
    /// </summary>
    public void HoldBack(int amount)
    {
        heldBack = Math.Max(0, amount);
        Snap();
    }

    /// <summary>Counts up to the whole balance (the held-back coins have landed).</summary>
    public void Release()
    {
        if (heldBack == 0) return;
        heldBack = 0;
        target = Balance();
        speed = Math.Max(1.0, Math.Abs(target - shown) / COUNT_DURATION);
    }

    /// <summary>Shows the balance at once, without counting.</summary>
    public void Snap()
    {
        target = Balance() - heldBack;
        shown = target;
        Write();
    }

    protected override void OnEnable()
    {
        CurrencyController.SubscribeGlobalCallback(OnCurrencyChanged);
        Snap();
    }

    protected override void OnDisable() => CurrencyController.UnsubscribeGlobalCallback(OnCurrencyChanged);

    protected override void Update()
    {
        if ((int)Math.Round(shown) == target) return;
        var step = speed * Time.UnscaledDeltaTime;
        shown = shown < target ? Math.Min(shown + step, target) : Math.Max(shown - step, target);
        Write();
    }

    private void OnCurrencyChanged(Currency currency, int difference)
    {
        if (currency.currencyType != currencyType) return;
        target = currency.Amount - heldBack;
        speed = Math.Max(1.0, Math.Abs(target - shown) / COUNT_DURATION);
    }

    private int Balance() => CurrencyController.IsInitialized ? CurrencyController.Get(currencyType) : 0;

    private void Write()
    {
        var value = (int)Math.Round(shown);
        if (value == shownText || amountText == null) return;
        shownText = value;
        amountText.Content = CurrencyHelper.Format(value);
    }
}
