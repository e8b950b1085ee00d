/*
 * Exercises the prize wheel popup in the running main scene: drawing the slices, turning to a
 * prize, paying it out, and the cooldown between free spins. Tests open the wheel through Open,
 * rig the random source so that a known slice wins, press a spin button and then run frames. Two
 * clocks matter: RunSeconds moves animation and adverts, while the cooldown follows the wall clock
 * that the tests set by hand. The order counts, because card kinds are drawn when the wheel opens
 * and the winning slice when the spin starts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content.Popups;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.Tests.Meta;

public class LuckySpinTests
{
    /// <summary>
    /// A fixed moment, so that expected reset times and countdown texts can be written as plain
    /// offsets from it.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0);

    // A returning player whose free spin came back long ago.
    private static void Returning(GameSave save) { }

    private static PopupLuckySpin Open(MetaWorld w)
    {
        w.sc.ShowPopupLuckySpin();
        w.host.RunSeconds(1f);
        return w.sc.current_popupLuckySpin!;
    }

    private static float ZOf(Transform t) => t.localEulerAngles.Z;

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180, so that angles on
    /// both sides of a full turn compare as neighbours. 350 becomes 890, then 170, then -10. Adding
    /// 540 keeps the second remainder positive for negative input too.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>Rigs the next spin of an open wheel: the prize is slice <paramref name="k"/>.</summary>
    private static void RigSpin(MetaWorld w, int k) => w.Rig(Array.Empty<double>(), k);

    /// <summary>
    /// Returns -1 when no slice matches, and the indexing that follows in the callers then throws.
    /// </summary>
    private static int IndexOf(PopupLuckySpin p, Func<Piece, bool> which) => Array.FindIndex(p.pieces, x => which(x));

    [Theory]
    [InlineData(0, 0, 400)]
    [InlineData(2, 1, 2230)]
    [InlineData(1, 0, 1010)]
    public void TheWheelIsDrawnFromThePricesWithTwoCardsAndEverySliceInItsPlace(int melee, int ranger, int best)
    {
        using var w = new MetaWorld(record: s => { s.countBuyMeleeGold = melee; s.countBuyRangerGold = ranger; });
        var p = Open(w);

        Assert.Equal(best, p.bestReward);
        // Gold slices keep the order of RewardPercents in goldPieces, whatever place they take on
        // the wheel. Amounts are cut to whole gold.
        Assert.Equal(LuckySpinPopup.RewardPercents.Select(f => (int)(f * best)), p.goldPieces.Select(g => g.Amount));
        Assert.Equal(LuckySpinPopup.RewardPercents.Select(f => ((int)(f * best)).ToString()), p.goldPieces.Select(g => g.amountTMP!.text));
        Assert.Equal(new[] { 2, 5 }, p.cardPieces.Select(c => c.Amount));
        // Sorting by hash code compares the two arrays as sets of the same objects: the wheel
        // holds the gold and card slices and nothing else, in any order.
        Assert.Equal(p.goldPieces.Concat(p.cardPieces).OrderBy(x => x.GetHashCode()), p.pieces.OrderBy(x => x.GetHashCode()));
        // Slice i stands at i * 360 / count degrees. Wrapping the difference lets an angle just
        // under 360 pass for zero.
        for (int i = 0; i < p.pieces.Length; i++)
            Assert.Equal(0f, Wrap(ZOf(p.pieces[i].transform) - i * 360f / p.pieces.Length), 3);
        if (best == 400) Assert.Equal(100, p.goldPieces[Array.IndexOf(LuckySpinPopup.RewardPercents, 0.25f)].Amount);
    }

    [Fact]
    public void EachOpeningDrawsTheWheelAfreshFromTheRestPosition()
    {
        using var w = new MetaWorld();
        var p = Open(w);
        RigSpin(w, 0);
        p.ButtonSpin();
        // Stopping halfway proves that the wheel leaves its rest position, without which the check
        // after reopening would mean nothing.
        w.host.RunSeconds(p.duration * 0.5f);
        Assert.NotEqual(0f, Wrap(ZOf(p.spinningCircleTransform!)), 1);
        // Swaps the scripted source for a seeded one, so the second drawing is a real shuffle and
        // still repeatable. Disposing the world puts the earlier source back.
        Util.rng = new Random(7);
        w.host.RunSeconds(p.duration + 3f);
        p.Close();
        w.host.RunSeconds(0.5f);
        // A higher purchase count between the two openings shows that the amounts are worked out
        // anew and not kept from the first wheel.
        w.save.countBuyRangerGold = 2;

        w.sc.ShowPopupLuckySpin();

        // No frame runs after the reopening, so the wheel is back at zero as soon as the popup is
        // asked for.
        Assert.Equal(0f, Wrap(ZOf(p.spinningCircleTransform!)), 3);
        Assert.Equal(2 * (200 + 610), p.bestReward);
        // The best reward is 2 * 810 = 1620, and a tenth of it is 162.
        Assert.Equal((int)(0.1f * 1620), p.goldPieces[0].Amount);
    }

    [Fact]
    public void TheWheelTurnsSeveralTimesAndSlowsIntoThePrizeUnderThePointer()
    {
        using var w = new MetaWorld();
        var p = Open(w);
        int k = 5;
        RigSpin(w, k);
        var prize = p.pieces[k];
        var wheel = p.spinningCircleTransform!;

        p.ButtonSpin();
        float turned = 0, last = ZOf(wheel);
        var speeds = new List<float>();
        // Covers the whole turn at sixty frames a second, plus two frames in which the wheel has
        // come to rest.
        int frames = (int)MathF.Ceiling(p.duration * 60f) + 2;
        for (int f = 0; f < frames; f++)
        {
            w.host.Tick();
            // Adding up wrapped steps counts whole rounds, which the angle alone can't show. It
            // holds as long as the wheel turns less than half a circle per frame.
            float step = Wrap(ZOf(wheel) - last);
            last = ZOf(wheel);
            turned += step;
            // The last three frames are left out, since a wheel already at rest would pull down
            // the average of the final speeds.
            if (f < frames - 3) speeds.Add(Math.Abs(step));
        }

        // The wheel stops short of its full rounds by the angle of the prize. On a wheel of eight
        // slices, for example, slice 5 stands at 225 degrees, so the last round would cover 135.
        float expected = p.roundCount * 360f - k * 360f / p.pieces.Length;
        Assert.Equal(expected, Math.Abs(turned), 0);
        Assert.True(Math.Abs(turned) > 360f * (p.roundCount - 1));
        // The prize's slice ends where slice 0 started: under the pointer.
        Assert.Equal(0f, Wrap(ZOf(wheel) + ZOf(prize.transform)), 2);
        int tenth = speeds.Count / 10;
        // Compares the mean step in the first and last tenth of the turn, so one uneven frame
        // can't decide the result.
        Assert.True(speeds.Take(tenth).Average() > 4 * speeds.TakeLast(tenth).Average(), "the wheel did not slow down into its stop");
        Assert.Same(prize, p.LastPrize);
    }

    [Fact]
    public void AGoldPrizeIsCreditedAtOnceAndFliesHomeWhileInputIsHeld()
    {
        using var w = new MetaWorld();
        var p = Open(w);
        int k = IndexOf(p, x => x.rewardType == spinRewardType.Gold);
        int amount = p.pieces[k].Amount;
        int gold = w.save.gold;
        RigSpin(w, k);

        p.ButtonSpin();

        // The record is paid on the press, before the wheel has turned; the counter on screen
        // still shows the old sum until the coins land.
        Assert.Equal(gold + amount, w.save.gold);
        Assert.Contains(amount + " Gold", w.fx.log.Messages(LogLevel.Info));
        Assert.True(w.InputBlocked);
        Assert.Equal(gold, w.sc.gold!.shownAmount);
        w.host.RunSeconds(p.duration + 0.1f);
        // The wheel has stopped by now, but input stays held for the flight of the coins.
        Assert.True(w.InputBlocked);
        Assert.True(w.host.RunUntil(() => !w.InputBlocked, 5f), "input stayed blocked after the coins landed");
        Assert.Equal(gold + amount, w.sc.gold.shownAmount);
        Assert.False(p.IsSpinning);
        Assert.Equal(0, w.save.countFreeMelee + w.save.countFreeRanger);
        Assert.False(p.obj_CardReward!.activeSelf);
    }

    [Theory]
    [InlineData(0, 0.2, spinRewardType.MeleeCard)]
    [InlineData(1, 0.7, spinRewardType.RangeCard)]
    public void ACardPrizeAddsFreeSoldiersShowsItsCardAndLeavesTheGold(int card, double roll, spinRewardType kind)
    {
        using var w = new MetaWorld();
        // The kind of each card is drawn with the wheel, so that its slice shows it before the spin.
        w.Rig(new[] { roll, roll });
        // The rolls have to be in place before this call: 0.2 makes a card melee and 0.7 makes it
        // ranged. Both cards get the same roll, so the order of drawing doesn't matter.
        var p = Open(w);
        var slice = p.cardPieces[card];
        Assert.Equal(kind, slice.rewardType);
        Assert.Equal(kind == spinRewardType.MeleeCard ? ImageShape.Sword : ImageShape.Bow, slice.img_Icon!.shape);
        // The place of the card is known only after the wheel is drawn, which is why the source is
        // rigged a second time for the spin.
        int k = Array.IndexOf(p.pieces, slice);
        int gold = w.save.gold;
        w.Rig(Array.Empty<double>(), k);

        p.ButtonSpin();
        // The spin leaves the kind as drawn, so the prize matches the icon that the player saw.
        Assert.Equal(kind, slice.rewardType);
        w.host.RunSeconds(p.duration + 0.1f);

        bool melee = kind == spinRewardType.MeleeCard;
        Assert.Equal(melee ? slice.Amount : 0, w.save.countFreeMelee);
        Assert.Equal(melee ? 0 : slice.Amount, w.save.countFreeRanger);
        Assert.Equal(new[] { 2, 5 }[card], slice.Amount);
        Assert.Equal(gold, w.save.gold);
        Assert.True(p.obj_CardReward!.activeSelf);
        Assert.Equal(melee, p.obj_CardMelee!.activeSelf);
        Assert.Equal(!melee, p.obj_CardRange!.activeSelf);
        Assert.Equal(slice.Amount.ToString(), p.cardRewardAmountTMP!.text);
        Assert.True(w.InputBlocked);
        // Input is still held just after the stop and is free 0.8 seconds later, when the card has
        // reached its full size.
        w.host.RunSeconds(0.8f);
        Assert.False(w.InputBlocked);
        Assert.Equal(1f, p.obj_CardReward.transform.localScale.X, 3);
        // The prize is in the stored record, not only in memory.
        var stored = JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave"));
        Assert.Equal((w.save.countFreeMelee, w.save.countFreeRanger), (stored.countFreeMelee, stored.countFreeRanger));

        // Waits out the popup's own display time plus a margin for the card to disappear.
        w.host.RunSeconds(p.time_RewardCardFadeOut + 0.6f);
        Assert.False(p.obj_CardReward.activeSelf);
    }

    [Fact]
    public void AFreeSpinStartsTheTenMinuteCooldownShownAsMinutesAndSeconds()
    {
        // Returning changes no field, but passing it makes MetaWorld store a record with isNew
        // false; without a callback no record is written at all.
        using var w = new MetaWorld(record: Returning);
        w.wall.Now = Noon;
        var p = Open(w);
        Assert.True(p.IsSpinEnable);
        Assert.True(p.spinButtonEnableObj!.activeSelf && !p.spinButtonDisableObj!.activeSelf);
        RigSpin(w, 0);

        p.ButtonSpin();

        Assert.Equal(Noon.AddMinutes(10), DataManager.ins.spinResetTimestamp);
        Assert.True(!p.spinButtonEnableObj.activeSelf && p.spinButtonDisableObj.activeSelf);
        w.wall.Now = Noon.AddSeconds(1);
        // Frames are needed for the label to refresh; the remaining time comes from the wall clock
        // set above.
        w.host.RunSeconds(0.2f);
        Assert.Equal("09:59", p.spinCooldownTMP!.text);
        // 1.6 seconds remain and the label reads 00:01, so part seconds are dropped and not
        // rounded up.
        w.wall.Now = Noon.AddMinutes(9).AddSeconds(58.4);
        w.host.RunSeconds(0.2f);
        Assert.Equal("00:01", p.spinCooldownTMP.text);
        w.wall.Now = Noon.AddMinutes(10).AddSeconds(0.1);
        w.host.RunSeconds(0.2f);
        Assert.True(p.IsSpinEnable);
        Assert.True(p.spinButtonEnableObj.activeSelf && !p.spinButtonDisableObj.activeSelf);
        // Kept in the record: the next start reads the same moment back.
        DataManager.ins.SaveData();
        var stored = JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave"));
        // The record keeps the reset as whole seconds counted from ORIGINAL_TIME, so adding them
        // back gives the same moment.
        Assert.Equal(Noon.AddMinutes(10), Constant.ORIGINAL_TIME.AddSeconds(stored.spinResetTime));
    }

    [Fact]
    public void AnAdvertSpinDuringTheCooldownSpinsAndLeavesTheCooldownAlone()
    {
        using var w = new MetaWorld(record: Returning);
        w.wall.Now = Noon;
        var p = Open(w);
        RigSpin(w, 0);
        p.ButtonSpin();
        w.host.RunSeconds(p.duration + 4f);
        Assert.False(p.IsSpinning);
        w.wall.Now = Noon.AddMinutes(3);
        w.host.RunSeconds(0.2f);
        string countdown = p.spinCooldownTMP!.text;
        Assert.Equal("07:00", countdown);
        // The advert loads after a simulated delay, and clicking before it is available would
        // grant nothing.
        Assert.True(w.host.RunUntil(() => Game.Services.MaxManager.ins.isRewardedVideoAvailable(), 3f));

        w.Click(MetaWorld.Find(p, "Btn_SpinAds"));
        // Runs past the full length of the advert. Watching it to the end isn't enough: the spin
        // starts once the advert is closed.
        w.host.RunSeconds(Game.Platform.LocalAdClient.RewardedSeconds + 0.5f);
        Assert.False(p.IsSpinning);
        ((Game.Platform.LocalAdClient)Game.Services.MaxManager.ins.adClient!).Close();
        w.host.Tick();

        Assert.True(p.IsSpinning);
        // Still counted from the free spin at noon; a restart at 12:03 would give 12:13.
        Assert.Equal(Noon.AddMinutes(10), DataManager.ins.spinResetTimestamp);
        w.host.RunSeconds(0.3f);
        Assert.Equal(countdown, p.spinCooldownTMP.text);
        Assert.Contains(SoundEffect.ClickButton, w.sounds);
    }

    [Fact]
    public void AnAdvertThatDoesNotPayGrantsNoSpin()
    {
        using var w = new MetaWorld(s => s.adSimulator.fillRate = 0);
        // Puts the free spin out of reach, so a prize could come only from the advert.
        DataManager.ins.spinResetTimestamp = w.wall.Now.AddMinutes(5);
        var p = Open(w);
        int gold = w.save.gold;

        p.ButtonSpinAds();
        w.host.RunSeconds(p.duration + 3f);

        Assert.False(p.IsSpinning);
        Assert.Null(p.LastPrize);
        Assert.Equal(gold, w.save.gold);
        Assert.False(w.InputBlocked);
    }

    [Fact]
    public void PressesInOneFrameOrWhileTheWheelTurnsGrantOnePrize()
    {
        using var w = new MetaWorld(record: Returning);
        GameManager.ins.isRemoveRewardAds = true; // an advert spin would pay at once
        w.wall.Now = Noon;
        var p = Open(w);
        int k = IndexOf(p, x => x.rewardType == spinRewardType.Gold);
        int amount = p.pieces[k].Amount;
        int gold = w.save.gold;
        RigSpin(w, k);

        for (int i = 0; i < 5; i++) p.ButtonSpin();
        // With adverts paying at once, this press would start a second spin in the same frame if a
        // turning wheel accepted it.
        p.ButtonSpinAds();
        w.host.RunSeconds(1f);
        w.wall.Now = Noon.AddMinutes(1);
        p.ButtonSpin();
        p.ButtonSpinAds();
        w.Click(MetaWorld.Find(p, "Btn_Spin"));
        w.host.RunSeconds(p.duration + 4f);

        Assert.Equal(gold + amount, w.save.gold);
        // The reset stays at 12:10. Had a press at 12:01 been taken as a free spin, it would read
        // 12:11.
        Assert.Equal(Noon.AddMinutes(10), DataManager.ins.spinResetTimestamp);
        // One log line for the prize shows that it was paid once, apart from the sum in the
        // record.
        Assert.Single(w.fx.log.Messages(LogLevel.Info), m => m == amount + " Gold");
        Assert.False(w.InputBlocked);
    }

    // ---- the clock ----

    public enum Jump { StoredFarAhead, BackwardAfterASpin }

    [Theory]
    [InlineData(Jump.StoredFarAhead)]
    [InlineData(Jump.BackwardAfterASpin)]
    public void AClockJumpNeverLocksTheFreeSpinForLongerThanOneCooldown(Jump jump)
    {
        // Stored far ahead: a spin taken while the clock read a date decades on, which saves as the last
        // second the record can hold (in 2090).
        using var w = new MetaWorld(record: s => { if (jump == Jump.StoredFarAhead) s.spinResetTime = int.MaxValue; });
        // In the stored case the clock stays as it is, and the far reset time alone has to be
        // pulled in on opening.
        var now = w.wall.Now;
        var p = Open(w);
        if (jump == Jump.BackwardAfterASpin)
        {
            w.wall.Now = Noon;
            RigSpin(w, 0);
            p.ButtonSpin();
            w.host.RunSeconds(p.duration + 4f);
            // A year back, the reset taken from noon would lie a year and ten minutes ahead unless
            // it is brought closer.
            now = Noon.AddYears(-1);
            w.wall.Now = now;
            w.host.RunSeconds(0.2f);
        }

        Assert.False(p.IsSpinEnable);
        // The reset is moved to within one cooldown of the present clock, neither dropped nor left
        // where it was.
        Assert.InRange(DataManager.ins.spinResetTimestamp, now, now + PopupLuckySpin.Cooldown);
        // Ordinal order equals time order for texts of the form mm:ss, so a result of zero or less
        // means ten minutes at most. The length check below keeps longer texts from slipping
        // through.
        Assert.InRange(string.CompareOrdinal(p.spinCooldownTMP!.text, "10:00"), int.MinValue, 0);
        Assert.Equal(5, p.spinCooldownTMP.text.Length);
        w.wall.Now = now + PopupLuckySpin.Cooldown + TimeSpan.FromSeconds(1);
        w.host.RunSeconds(0.2f);
        Assert.True(p.IsSpinEnable);
    }

    [Fact]
    public void TheLastDaysACalendarHoldsStillSpinAndStoreTheirCooldown()
    {
        using var w = new MetaWorld(record: Returning);
        // Five minutes before the calendar ends, adding a ten-minute cooldown would pass
        // DateTime.MaxValue, and plain DateTime addition throws there. The reset is held at the
        // maximum instead.
        w.wall.Now = new DateTime(9999, 12, 31, 23, 55, 0);
        var p = Open(w);
        Assert.True(p.IsSpinEnable);
        RigSpin(w, 0);

        p.ButtonSpin();

        Assert.True(p.IsSpinning);
        Assert.Equal(DateTime.MaxValue, DataManager.ins.spinResetTimestamp);
        w.host.RunSeconds(p.duration + 4f);
        Assert.NotNull(p.LastPrize);
        DataManager.ins.SaveData();
        // The seconds up to the year 9999 don't fit the record's int, so the largest int is
        // stored.
        Assert.Equal(int.MaxValue, JsonFields.FromJson<GameSave>(w.host.Prefs.GetString("GameSave")).spinResetTime);
    }

    [Fact]
    public void TheHudAndTheWheelAgreeThatTheResetInstantItselfIsNotYetFree()
    {
        using var w = new MetaWorld(record: Returning);
        w.wall.Now = Noon;
        DataManager.ins.spinResetTimestamp = Noon;
        var form = w.sc.formMain!;
        form.UpdateUI();
        var p = Open(w);
        // Sets the clock to the reset instant again after the opening, so both displays are judged
        // at exact equality.
        w.wall.Now = Noon;
        p.UpdateUI();
        form.UpdateUI();
        Assert.False(p.IsSpinEnable);
        Assert.False(form.obj_Spinable!.activeSelf);
        Assert.True(form.obj_Cooldown!.activeSelf);
        // One millisecond past the reset is enough: the spin is free when the clock is later than
        // the reset, not when it equals it.
        w.wall.Now = Noon.AddMilliseconds(1);
        p.UpdateUI();
        form.UpdateUI();
        Assert.True(p.IsSpinEnable);
        Assert.True(form.obj_Spinable.activeSelf);
    }
}
