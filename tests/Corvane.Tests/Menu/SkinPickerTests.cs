/*
 * Drives the menu's board picker with simulated clicks and key taps, then checks the balance,
 * ownership, selection and row states behind it. Each test builds a MenuHarness, sets the coins it
 * needs or adds an offer, and clicks through to the state under test. The outcome is read from
 * static controllers such as CurrencyController and LevelSkinSelection, so the tests share
 * process-wide state and run inside the engine collection. Animations and layout advance only when
 * the harness host does, which is why waits and extra frames stand between a click and the next
 * check. The layout tests turn rectangles into world-space boxes and compare those.
 */
using System.Numerics;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.SkinStore;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Corvane.Tests.Play;
using Corvane.Tests.Progress;
using Ludix.InputSystem;
using Ludix.UI;

namespace Corvane.Tests.Menu;

/// <summary>The menu's board picker through the real pointer: buying with and without the question, choosing owned boards again, and its layout.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkinPickerTests
{
    /// <summary>
    /// Has to equal the price the game's content gives the "pastel" board, because the question's
    /// price text is compared with it. It also sets the edges: 599 coins are too few, 600 are just
    /// enough, and 1000 leave 400.
    /// </summary>
    private const int PastelPrice = 600;

    /// <summary>
    /// Looked up on each access instead of being kept, so it still finds the current page after a
    /// restart of the menu.
    /// </summary>
    private static UISkinPicker Picker => UIController.GetPage<UISkinPicker>()!;

    /// <summary>
    /// Single throws when no row or more than one row carries the id, so a missing or doubled board
    /// fails right here.
    /// </summary>
    private static SkinPickerRow Row(string skinId) => Picker.Rows.Single(r => r.skin!.ID == skinId);

    /// <summary>
    /// Asks HasPage first, so a test may look before the page exists and gets null. Callers compare
    /// with "== true", which makes a missing page count as not displayed.
    /// </summary>
    private static UISkinPurchasePopUp? Question => UIController.HasPage<UISkinPurchasePopUp>() ? UIController.GetPage<UISkinPurchasePopUp>() : null;

    /// <summary>
    /// Waits for the page to report itself opened, then lets the animation time pass with a small
    /// margin, so that later clicks and measurements do not meet moving rows.
    /// </summary>
    private static void OpenPicker(MenuHarness menu)
    {
        menu.Click(MenuHarness.Menu.boardsButton!);
        Assert.True(menu.Host.RunUntil(() => Picker.IsOpened, 2f), "the Boards button did not open the picker");
        menu.Host.Advance(UISkinPicker.ANIMATION_DURATION + 0.1f);
    }

    /// <summary>
    /// To be called after a buy click that should ask. The extra time lets the pop-up grow to full
    /// size before its buttons are clicked or measured.
    /// </summary>
    private static void WaitForQuestion(MenuHarness menu)
    {
        Assert.True(menu.Host.RunUntil(() => Question?.IsOpened == true, 2f), "the purchase was not asked about");
        menu.Host.Advance(UIConfirmPopUpGrowth);
    }

    private static float UIConfirmPopUpGrowth => Corvane.Game.Settings.UIConfirmPopUp.ANIMATION_DURATION + 0.1f;

    /// <summary>Closes the "NEW SKIN!" confirmation once it has shown its cell.</summary>
    private static void DismissConfirmation(MenuHarness menu)
    {
        // The confirmation appears some frames after the purchase, so it is waited for. Its cell
        // list must hold exactly one entry, the skin's.
        Assert.True(menu.Host.RunUntil(() => MenuHarness.Confirmation.IsOpened, 2f));
        Assert.Equal(SkinReward.TEXT, Assert.Single(MenuHarness.Confirmation.Cells).Label.Content);
        menu.Host.Advance(1.5f);
        // Takes the first button found in the hierarchy, so putting another button before it in
        // the confirmation would change what is clicked.
        menu.Click(MenuHarness.Confirmation.GameObject.GetComponentsInChildren<Button>()[0]);
        Assert.True(menu.Host.RunUntil(() => !MenuHarness.Confirmation.IsOpened, 2f));
    }

    /// <summary>
    /// The first four cases can afford the board and differ only in how the question is answered.
    /// The last has 599 coins, one short of the price, and therefore has no question to answer.
    /// </summary>
    [Theory]
    [InlineData(1000, "buy")]
    [InlineData(1000, "cancel")]
    [InlineData(1000, "escape")]
    [InlineData(1000, "background")]
    [InlineData(PastelPrice - 1, "")]
    public void Buying_a_board_for_coins_asks_first_with_its_price_and_only_a_yes_spends(int coins, string answer)
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, coins);
        OpenPicker(menu);
        // The same row object is read again after the answer, so the picker must update its rows
        // in place for the final state check to hold.
        var pastel = Row("pastel");
        Assert.Equal(SkinRowState.ForSale, pastel.State);

        menu.Click(pastel.buyButton!);
        if (answer.Length == 0)
        {
            // Nothing can be spent, so nothing is asked: the store opens for the coins.
            Assert.False(Question?.IsPageDisplayed == true);
            Assert.True(UIController.GetPage<UIStore>()!.IsPageDisplayed);
        }
        else
        {
            WaitForQuestion(menu);
            Assert.Equal("Pastel board", Question!.nameText!.Content);
            Assert.Equal(PastelPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Question.priceText!.Content);
            Assert.Equal("pastel", Question.swatch!.Skin!.ID);
            // Asking alone must change nothing: the full balance is still there and the board is
            // still locked until an answer is given.
            Assert.Equal(coins, CurrencyController.Get(CurrencyType.Coins));
            Assert.False(SkinController.IsSkinUnlockedStatic("pastel"));
            switch (answer)
            {
                case "buy": menu.Click(Question.confirmButton!); break;
                case "cancel": menu.Click(Question.closeButton!); break;
                case "escape": KeyboardPlayTests.Tap(menu.Host, Key.Escape); break;
                default:
                    // Above the panel, on the dimmed background.
                    menu.Host.PressPointer(new Vector2(540f, 100f));
                    // Press and release are kept two frames apart, so the game sees the pointer go
                    // down and come up as separate steps.
                    menu.Host.RunFrames(2);
                    menu.Host.ReleasePointer(new Vector2(540f, 100f));
                    menu.Host.RunFrames(2);
                    break;
            }
            Assert.True(menu.Host.RunUntil(() => !Question.IsPageDisplayed, 2f));
        }
        menu.Host.Advance(0.3f);

        // Every outcome except "buy" must leave things as they were: 1000 coins, "classic"
        // selected, the row for sale. Buying leaves 1000 - 600 = 400 and also selects the new
        // board, so its row goes straight to InUse.
        var bought = answer == "buy";
        Assert.Equal(bought ? coins - PastelPrice : coins, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(bought, SkinController.IsSkinUnlockedStatic("pastel"));
        Assert.Equal(bought ? "pastel" : "classic", LevelSkinSelection.GetSelectedSkin().ID);
        Assert.Equal(bought ? SkinRowState.InUse : SkinRowState.ForSale, pastel.State);
        // Only a purchase raises the confirmation. It is closed first, so the next check shows
        // that the picker is still there underneath.
        if (bought) DismissConfirmation(menu);
        Assert.True(Picker.IsPageDisplayed);
        Assert.Empty(menu.Folder.Log.Messages(Ludix.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_free_board_is_taken_without_asking_and_every_owned_board_can_be_chosen_again_also_after_a_restart()
    {
        using var menu = new MenuHarness();
        // Exactly the price of one board: taking "contrast" must cost nothing, or the later
        // purchase of "pastel" could not succeed and end at 0.
        CurrencyController.Set(CurrencyType.Coins, PastelPrice);
        OpenPicker(menu);
        Assert.Equal(SkinRowState.InUse, Row("classic").State);

        menu.Click(Row("contrast").buyButton!);
        Assert.False(Question?.IsPageDisplayed == true);
        Assert.Equal("contrast", LevelSkinSelection.GetSelectedSkin().ID);
        DismissConfirmation(menu);

        menu.Click(Row("pastel").buyButton!);
        WaitForQuestion(menu);
        menu.Click(Question!.confirmButton!);
        DismissConfirmation(menu);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
        // The rows stand in the order classic, pastel, contrast. Pastel was bought last, so the
        // middle row is in use and the other two are merely owned.
        Assert.Equal(new[] { SkinRowState.Owned, SkinRowState.InUse, SkinRowState.Owned }, Picker.Rows.Select(r => r.State));

        // Neither board is in use when its turn comes, so each has a use button to click.
        // "contrast" comes last and is the choice the restart below must bring back.
        foreach (var id in new[] { "classic", "contrast" })
        {
            menu.Click(Row(id).useButton!);
            Assert.Equal(id, LevelSkinSelection.GetSelectedSkin().ID);
            Assert.True(SaveController.IsSaveRequired);
            menu.Host.RunFrames(2);
            // Choosing a board must also take InUse away from the previous one, so exactly one row
            // may hold it.
            Assert.Single(Picker.Rows, r => r.State == SkinRowState.InUse);
        }
        Assert.Equal("contrast", MenuHarness.Menu.boardsButton!.GameObject.GetComponentInChildren<SkinSwatch>()!.Skin!.ID);

        menu.Restart();
        Assert.Equal("contrast", LevelSkinSelection.GetSelectedSkin().ID);
        OpenPicker(menu);
        Assert.Equal(new[] { SkinRowState.Owned, SkinRowState.Owned, SkinRowState.InUse }, Picker.Rows.Select(r => r.State));
        // A row without a buy button counts as hiding it; what matters is that no owned board can
        // be bought again.
        Assert.All(Picker.Rows, r => Assert.False(r.buyButton?.GameObject.ActiveSelf ?? false));
        // With 0 coins left, choosing the paid board again works only if ownership survived the
        // restart and using it is free.
        menu.Click(Row("pastel").useButton!);
        Assert.Equal("pastel", LevelSkinSelection.GetSelectedSkin().ID);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void The_boards_button_the_picker_and_its_question_are_centred_and_nothing_in_them_overlaps()
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, 1000);
        var screen = Bounds(MenuHarness.Menu.GameObject.RectTransform!);
        // The last argument rounds both values to one decimal place before comparing, which
        // absorbs small float errors in the layout.
        Assert.Equal(Centre(screen).X, Centre(Bounds(MenuHarness.Menu.boardsButton!.GameObject.RectTransform!)).X, 1);
        Assert.Equal(Centre(Bounds(MenuHarness.Menu.timerReward!.button!.GameObject.RectTransform!)).X, Centre(Bounds(MenuHarness.Menu.boardsButton.GameObject.RectTransform!)).X, 1);

        OpenPicker(menu);
        // The panel is reached as the parent of a row, so wrapping the rows in another container
        // would change which rectangle is measured here.
        var panel = Bounds(Row("classic").Transform.Parent!.GameObject.RectTransform!);
        Assert.Equal(Centre(screen).X, Centre(panel).X, 1);
        Assert.True(Inside(panel, screen), "the picker does not fit the screen");
        var rows = Picker.Rows.Select(r => Bounds(r.GameObject.RectTransform!)).ToArray();
        // Each row is compared with the one before it only, which relies on Picker.Rows following
        // the order on screen.
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.True(Inside(rows[i], panel), $"row {i} leaves the panel");
            Assert.Equal(Centre(panel).X, Centre(rows[i]).X, 1);
            if (i > 0) Assert.False(Overlaps(rows[i - 1], rows[i]), $"rows {i - 1} and {i} overlap");
            AssertApart(Picker.Rows[i].GameObject.RectTransform!, $"row {i}");
        }
        Assert.False(Overlaps(Bounds(Picker.closeButton!.GameObject.RectTransform!), rows[0]));

        menu.Click(Row("pastel").buyButton!);
        WaitForQuestion(menu);
        AssertApart(Question!.confirmButton!.Transform.Parent!.GameObject.RectTransform!, "the question");
    }

    [Fact]
    public void The_offer_row_keeps_what_it_shows_centred_when_a_one_time_offer_hides_after_its_purchase()
    {
        using var menu = new MenuHarness();
        // The offer costs 0 coins and pays 10, so the balance itself shows that it was taken once.
        var set = new RewardsSet { rewards = { new CurrencyReward { currencies = new[] { new CurrencyAmount(CurrencyType.Coins, 10) } } } };
        Corvane.Game.Content.GameContent.Current!.Rewards.Offers.Add(new Corvane.Game.Content.RewardContent.Offer(
            Corvane.Game.Content.RewardContent.OfferKind.Currency, "coins_once", set, "Ten coins", new CurrencyAmount(CurrencyType.Coins, 0), 0f, DisableAfterPurchase: true));
        // The scene is loaded again because the offer was added to the content after the harness
        // had already brought up its menu.
        Ludix.Scenes.SceneManager.LoadScene(Corvane.Game.Controllers.GameConsts.SCENE_MENU);
        menu.Host.RunFrames(2);
        Assert.True(menu.Host.RunUntil(() => MenuHarness.Menu.IsPageDisplayed && !Corvane.Modules.UI.Overlays.Overlay.IsActive, 5f));
        var screenCentre = Centre(Bounds(MenuHarness.Menu.GameObject.RectTransform!)).X;
        var boards = MenuHarness.Menu.boardsButton!;
        var offer = MenuHarness.Menu.GameObject.GetComponentsInChildren<CurrencyRewardsHolder>().Single(h => h.rewardID == "coins_once");
        menu.Host.RunFrames(2);
        var pair = (Bounds(boards.GameObject.RectTransform!), Bounds(offer.GameObject.RectTransform!));
        Assert.False(Overlaps(pair.Item1, pair.Item2));
        // Checks the pair as a whole: the midpoint between the left edge of the boards button and
        // the right edge of the offer. Edges at 200 and 880, for example, give 540. This needs the
        // boards button to stand on the left.
        Assert.Equal(screenCentre, (pair.Item1.Min.X + pair.Item2.Max.X) / 2f, 1);

        menu.Click(offer.currencyButton!);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Equal(10, CurrencyController.Get(CurrencyType.Coins));
        // The layout gets two frames to close the gap; the boards button, now alone, must then sit
        // in the centre by itself.
        menu.Host.RunFrames(2);
        Assert.Equal(screenCentre, Centre(Bounds(boards.GameObject.RectTransform!)).X, 1);
    }

    /// <summary>The shown children of a rectangle (and their own shown children one level down) lie inside it and apart from each other.</summary>
    private static void AssertApart(RectTransform parent, string what)
    {
        var outer = Bounds(parent);
        var parts = new List<(string Name, (Vector2 Min, Vector2 Max) Box)>();
        foreach (var child in parent.Children)
        {
            // Only direct children are gathered. Hidden ones take no space on screen, and those
            // with differing anchors stretch with the parent, as a background does, and would
            // overlap everything.
            if (!child.GameObject.ActiveSelf || child is not RectTransform rect || rect.AnchorMin != rect.AnchorMax) continue;
            parts.Add((child.GameObject.Name, Bounds(rect)));
        }
        // Guards against an empty pass: with too few parts found, the checks below would succeed
        // without comparing anything.
        Assert.True(parts.Count >= 3, $"{what} shows only {parts.Count} parts");
        foreach (var (name, box) in parts) Assert.True(Inside(box, outer), $"{name} leaves {what}");
        for (var i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a part with itself; three
            // parts give three pairs.
            for (var j = i + 1; j < parts.Count; j++) Assert.False(Overlaps(parts[i].Box, parts[j].Box), $"{parts[i].Name} and {parts[j].Name} overlap in {what}");
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        // Corners 0 and 2 serve as minimum and maximum, so they must be diagonally opposite and
        // the rectangle must not be rotated.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static Vector2 Centre((Vector2 Min, Vector2 Max) box) => (box.Min + box.Max) / 2f;

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout does not count as leaving the
    /// outer box.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Boxes overlap only when they share more than half a unit on both axes. If a ends at X 100.4
    /// and b starts at 100, then 100 &lt; 99.9 is false and they count as apart.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Fact]
    public void A_board_the_cloud_brings_while_the_picker_is_open_is_offered_for_use_not_for_sale_so_it_is_never_paid_twice()
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, 1000);
        OpenPicker(menu);
        Assert.Equal(SkinRowState.ForSale, Row("pastel").State);
        // Another device of the account bought the board; the next cloud merge brings it.
        var provider = new NuvaroSDK.Host.HostSnapshotProvider(NuvaroSDK.Host.HostSettings.SessionGeneration, static () => true, static () => "player-1",
            static () => new NuvaroSDK.Host.HostSaveCommitter());
        // The document starts from the game's own current snapshot and differs only in the
        // ownership of "pastel", so any change seen afterwards comes from that entry.
        var document = NuvaroSDK.Host.SnapshotModel.Parse(provider.BuildSnapshot());
        document.SkinOwnership["pastel"] = true;

        provider.ApplySnapshot(document.ToJson());
        menu.Host.RunFrames(2);

        // The row must change while the picker stays open. It becomes Owned and not InUse, because
        // a merged board is not selected by arriving.
        Assert.Equal(SkinRowState.Owned, Row("pastel").State);
        Assert.False(Row("pastel").buyButton!.GameObject.ActiveSelf);
        Assert.Equal(1000, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void Esc_while_the_question_is_still_opening_closes_neither_it_nor_the_picker_under_it()
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, 1000);
        OpenPicker(menu);

        menu.Click(Row("pastel").buyButton!);
        // Pins the moment under test: the question is already displayed but not yet listed in
        // PopupWindows. Without this check the first Esc could land after the opening and prove
        // nothing.
        Assert.True(Question?.IsPageDisplayed == true && !UIController.PopupWindows.Contains(Question), "the question should still be opening");
        KeyboardPlayTests.Tap(menu.Host, Key.Escape);
        menu.Host.Advance(UIConfirmPopUpGrowth);

        Assert.True(Picker.IsPageDisplayed && !Picker.IsHiding, "Esc closed the picker under the opening question");
        Assert.Contains(Question!, UIController.PopupWindows);
        // The same key now finds the question fully open and closes it alone; the picker stays and
        // no coins are spent.
        KeyboardPlayTests.Tap(menu.Host, Key.Escape);
        Assert.True(menu.Host.RunUntil(() => !Question.IsPageDisplayed, 2f), "Esc did not close the question once it was open");
        Assert.True(Picker.IsPageDisplayed);
        Assert.Equal(1000, CurrencyController.Get(CurrencyType.Coins));
    }
}
