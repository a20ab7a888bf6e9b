/*
 * Pins what KX_API stores and reads back through Preferences: the defaults of a fresh profile, the
 * key names, the change events and car ownership. The tests read the raw keys as well as the API,
 * so renaming a key, which would orphan the values already stored under it, fails here. Events
 * come after the write, so a handler that reads the profile sees the new value.
 */
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

public class ProfileTests : GameTestBase
{
    [Fact]
    public void FreshProfileReadsTheDefaults()
    {
        Assert.Equal("", KX_API.GetPlayerName());
        Assert.False(KX_API.IsMultiplayer());
        Assert.Equal(0, KX_API.GetVehicle());
        Assert.Equal(0, KX_API.GetDriftPoints());
        // The starting balance, on which the coin sums in other tests are built.
        Assert.Equal(10000, KX_API.GetCoins());
        Assert.Equal(0, KX_API.GetGameType());
        Assert.Equal(1, KX_API.GetScene());
    }

    [Fact]
    public void EveryPreferenceRoundTripsUnderItsKey()
    {
        KX_API.SetPlayerName("Ana");
        KX_API.SetMultiplayer(true);
        KX_API.SetVehicle(2);
        KX_API.AddDriftPoints(750);
        // Points add up instead of replacing each other: 750 + 250 gives the 1000 read below.
        KX_API.AddDriftPoints(250);
        KX_API.SetGameType(1);
        KX_API.SetScene(2);

        Assert.Equal("Ana", Preferences.GetString("PlayerName"));
        Assert.Equal(1, Preferences.GetInt("Multiplayer"));
        Assert.Equal(2, Preferences.GetInt("PlayerVehicle"));
        Assert.Equal(1000, Preferences.GetInt("DriftPoints"));
        Assert.Equal(1, Preferences.GetInt("GameType"));
        Assert.Equal(2, Preferences.GetInt("Scene"));

        // Only the integer 1 reads as on.
        Preferences.SetInt("Multiplayer", 2);
        Assert.False(KX_API.IsMultiplayer());
    }

    [Fact]
    public void CoinEventsFollowEachWriteAndSeeTheNewBalance()
    {
        var seen = new List<int>();
        // Reads the balance during the event. From 10000 the steps are +5, +7 and -20000; an event
        // raised before its write would record 10000 first.
        KX_API.onPlayerCoinsChanged handler = () => seen.Add(KX_API.GetCoins());
        KX_API.OnPlayerCoinsChanged += handler;
        try
        {
            KX_API.AddCoins(5);
            KX_API.AddCoins(7);
            KX_API.ConsumeCoins(20000);
        }
        finally
        {
            // The event is static, so a handler left attached would also run in later tests.
            KX_API.OnPlayerCoinsChanged -= handler;
        }
        // No lower bound: callers check affordability.
        Assert.Equal(new[] { 10005, 10012, -9988 }, seen);
        Assert.Equal(-9988, Preferences.GetInt("Currency"));
    }

    [Fact]
    public void NameEventFollowsTheWrite()
    {
        string? seen = null;
        KX_API.onPlayerNameChanged handler = () => seen = KX_API.GetPlayerName();
        KX_API.OnPlayerNameChanged += handler;
        try { KX_API.SetPlayerName("Bo"); }
        finally { KX_API.OnPlayerNameChanged -= handler; }
        Assert.Equal("Bo", seen);
    }

    [Fact]
    public void OwnershipIsTheKeysPresenceInListOrder()
    {
        RegisterCarTemplates();
        KX_API.UnlockCar(2);
        Preferences.SetInt("DrifterOwned", 7); // any stored value counts
        Assert.True(KX_API.IsOwned(0));
        Assert.False(KX_API.IsOwned(1));
        // Car 2 was unlocked first, yet car 0 comes first here: the order is that of the car list,
        // not of the purchases.
        Assert.Equal(new[] { "DrifterOwned", "RacerOwned" }, KX_API.GetUnlockedVehicles());

        KX_API.LockCar(1); // not owned: no change
        KX_API.LockCar(0);
        Assert.Equal(new[] { "RacerOwned" }, KX_API.GetUnlockedVehicles());
    }

    [Fact]
    public void CarIndexOutsideTheListIsAnErrorNotACrash()
    {
        RegisterCarTemplates();
        // An index past the end is logged and changes nothing else that is checked here; a
        // negative index simply reads as not owned.
        KX_API.UnlockCar(9);
        Assert.False(KX_API.IsOwned(-1));
        Assert.Contains(LogLines.Errors, e => e.Contains("car index 9"));
    }

    [Fact]
    public void ShippedCarListNamesItsTemplatesWithPrices()
    {
        var cars = KX_PlayerCars.Instance;
        Assert.NotNull(cars);
        Assert.True(cars!.playerCars.Length >= 2);
        Assert.All(cars.playerCars, c => Assert.False(string.IsNullOrEmpty(c.carTemplate)));
        // Vehicle 0 is what a fresh profile reads, and its price is zero.
        Assert.Equal(0, cars.playerCars[0].price);
        Assert.Equal(5f, KX_Settings.Instance!.minimumCollision);
    }

    private static void RegisterCarTemplates() => GameScenes.RegisterAll();
}
