/*
 * Ends runs over and beside win plates and checks that the reward, the stored total and the labels
 * agree. The rig starts from a record with 50 coins; a test sets the plate, the airplane and the
 * picked coins, then calls End, which runs frames until the win or lose state has taken over.
 * Coins are paid and saved at that point while the labels still count, so rewards and stored
 * totals are read straight away and final labels after CountToTheEnd. The plate look-up and the
 * overflow rules are also called directly.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

public class RewardTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the overflow test replaces it with a rig built on another record;
    /// Dispose then releases whichever rig is current.
    /// </summary>
    private OutcomeRig _rig = new(new PlayerData { LevelNumberToLoad = 1, CoinsOverall = 50 });

    public void Dispose() => _rig.Dispose();

    /// <summary>Ends the run over a x3 plate with some coins picked; returns the reward and the stored total.</summary>
    private (int Reward, int Stored) Win(int coins, bool crashedAfterGates = false, int plate = 3)
    {
        _rig.Plate(plate, new Vector3(0, 0.1f, 100));
        // The default plate is 6 wide and 20 long, so around (0, 100) it spans x from -3 to 3 and
        // z from 90 to 110, and (1, 104) lies above it.
        _rig.Airplane.Position = new Vector3(1, 1.4f, 104);
        _rig.Game.PickedAmountOfCoins = coins;
        _rig.Game.PassedGatesAndCrashed = crashedAfterGates;
        // The coins and the crash flag must be set before this call, since the payment is made
        // while it runs.
        _rig.End(AirplaneState.Stopped);
        return (_rig.WinCoins.Reward!.Value, _rig.Stored().CoinsOverall);
    }

    private string Shown(EGamestate state, string label) => _rig.Label(state, label);

    private void CountToTheEnd()
    {
        // The rig's two counts last a second each, 120 frames at 60 a second; the other 30 are
        // spare.
        for (int i = 0; i < 150; i++) _rig.F.Frame();
    }

    /// <summary>
    /// 7 coins on x3 pay 21. After a crash past the gates the same plate counts as x1 and pays 7.
    /// With no coins the reward is 0, yet the label still shows the plate's x5.
    /// </summary>
    [Theory]
    [InlineData(7, false, 3, 21, "x3")]
    [InlineData(7, true, 3, 7, "x1")]
    [InlineData(0, false, 5, 0, "x5")]
    public void AWinPaysThePickedCoinsTimesThePlateUnderTheAirplaneButNothingExtraAfterACrashPastTheGates(
        int coins, bool crashedAfterGates, int plate, int reward, string shown)
    {
        var (paid, stored) = Win(coins, crashedAfterGates, plate);
        Assert.Equal(reward, paid);
        // Paying overwrites the picked amount with the multiplied reward, so 7 picked coins read
        // as 21 afterwards. Code that needs the picked count must read it before the payment.
        Assert.Equal(reward, _rig.Game.PickedAmountOfCoins);
        Assert.Equal(50 + reward, stored);
        Assert.Equal(shown, Shown(EGamestate.Win, "multiplier"));
        Assert.Equal(int.Parse(shown[1..]), _rig.WinCoins.PaidMultiplier);

        CountToTheEnd();
        Assert.True(_rig.WinCoins.CountingDone);
        Assert.Equal("+" + reward, Shown(EGamestate.Win, "reward"));
        Assert.Equal((50 + reward).ToString(), Shown(EGamestate.Win, "total"));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, 10)]
    [InlineData(10, 10)]
    [InlineData(15, 15)]
    public void ALossPaysThePickedCoinsUnmultipliedAndAtLeastTen(int coins, int reward)
    {
        // The x5 plate lies under the airplane to prove that a loss ignores it: 15 coins pay 15,
        // not 75, and 0 or 5 coins are raised to 10.
        _rig.Plate(5, new Vector3(0, 0.1f, 100));
        _rig.Airplane.Position = new Vector3(1, 1.4f, 104);
        _rig.Game.PickedAmountOfCoins = coins;
        _rig.End(AirplaneState.Broken);
        Assert.Equal(reward, _rig.LoseCoins.Reward);
        Assert.Equal(50 + reward, _rig.Stored().CoinsOverall);
        CountToTheEnd();
        Assert.Equal("+" + reward, Shown(EGamestate.Lose, "reward"));
        Assert.Equal((50 + reward).ToString(), Shown(EGamestate.Lose, "total"));
    }

    [Fact]
    public void OffThePlatesTheMultiplierIsOne()
    {
        // This plate spans x from 17 to 23, well clear of the airplane at x = 0.
        _rig.Plate(4, new Vector3(20, 0.1f, 100));
        _rig.Airplane.Position = new Vector3(0, 1.4f, 100);
        _rig.Game.PickedAmountOfCoins = 6;
        _rig.End(AirplaneState.Stopped);
        Assert.Equal("x1", Shown(EGamestate.Win, "multiplier"));
        Assert.Equal(6, _rig.WinCoins.Reward);
    }

    [Fact]
    public void TheLookUpTakesTheFirstReportedPlateNotTheNearestAndCastsAlongTheAirplanesOwnDown()
    {
        // Two plates under one another: the one the physics reports first (made first) counts, though it lies deeper.
        _rig.Plate(2, new Vector3(0, -5f, 100));
        _rig.Plate(5, new Vector3(0, 0.1f, 100));
        // Rolled onto its side, the airplane's down points across (the ray still starts 15 above it): it meets a plate
        // standing off to that side, not the two below.
        _rig.Plate(4, new Vector3(12, 16.4f, 100), new Vector3(0.2f, 6, 6));
        _rig.Airplane.Position = new Vector3(0, 1.4f, 100);
        // A quarter turn about Z carries down (0, -1, 0) to (1, 0, 0), so the ray leaves (0, 16.4,
        // 100) along +X and meets the plate at x = 12.
        _rig.Airplane.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.Equal(4, WinPlates.FindMultiplier(_rig.Game, WinPlates.LayerMask));
        _rig.Airplane.Rotation = Quaternion.Identity;
        Assert.Equal(2, WinPlates.FindMultiplier(_rig.Game, WinPlates.LayerMask));
        // A mask holding layer 3 alone misses the plates on layer 17, and a look-up that finds
        // nothing yields 1.
        Assert.Equal(1, WinPlates.FindMultiplier(_rig.Game, 1 << 3));
    }

    [Fact]
    public void TheCoinsArePaidAndSavedBeforeTheFirstNumberMoves()
    {
        Win(7);
        Assert.Equal("+0", Shown(EGamestate.Win, "reward"));
        Assert.Equal("50", Shown(EGamestate.Win, "total"));
        // 50 + 7 × 3 is already stored although the labels above still show the old numbers, so
        // leaving during the count loses no coins.
        Assert.Equal(71, _rig.Stored().CoinsOverall);
        // The level advance is saved too, whichever save came last.
        Assert.Equal(2, _rig.Stored().LevelNumberToLoad);
    }

    [Fact]
    public void ATotalNearTheLargestCountStopsThereInsteadOfWrapping()
    {
        // The old rig is released before the new one is built, as both use the same save key and
        // the same static Bootstrap state.
        _rig.Dispose();
        _rig = new OutcomeRig(new PlayerData { LevelNumberToLoad = 1, CoinsOverall = int.MaxValue - 5 });
        Assert.Equal(int.MaxValue, Win(7).Stored);
        // The total has room for 5 more coins, but the reward is still reported as the full 21;
        // the cap applies to the sum.
        Assert.Equal(21, _rig.WinCoins.Reward);
        CountToTheEnd();
        Assert.Equal(int.MaxValue.ToString(), Shown(EGamestate.Win, "total"));

        Assert.Equal(int.MaxValue, Rewards.Add(int.MaxValue, int.MaxValue));
        var game = new GameData { PickedAmountOfCoins = int.MaxValue / 2 };
        var player = new PlayerData();
        // Here the product itself, 1073741823 × 5, exceeds an int, so the reward is capped as well
        // as the total.
        Assert.Equal(int.MaxValue, Rewards.PayWin(game, player, 5));
        Assert.Equal(int.MaxValue, player.CoinsOverall);
    }
}
