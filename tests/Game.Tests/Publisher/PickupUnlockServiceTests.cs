/*
 * Checks the service that remembers unlocked pickup kinds in the host's settings and announces
 * them through an event. Storing and announcing are separate calls, and Unlock does both. Each
 * test builds a fresh headless host with the service in its only scene and disposes the host at
 * the end.
 */
using GeneralTools;
using Publisher;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class PickupUnlockServiceTests
{
    /// <summary>
    /// The service is assigned inside the scene callback, so the load has to run that callback
    /// before it returns.
    /// </summary>
    private static (HeadlessHost Host, PickupUnlockService Service) Build()
    {
        var host = new HeadlessHost();
        PickupUnlockService service = null!;
        host.LoadScene("unlocks", scene => service = scene.CreateObject("Unlocks").AddComponent<PickupUnlockService>());
        return (host, service);
    }

    [Fact]
    public void A_claimed_kind_is_stored_as_one_under_its_decimal_value_and_storing_it_again_leaves_one()
    {
        var (host, service) = Build();
        using var _ = host;
        var kind = new PickupTypes(12);
        Assert.False(service.IsUnlocked(kind));

        // Claiming twice shows that the stored value is a flag and not a counter: key "12" holds
        // 1, not 2.
        service.OnAdWatched(kind);
        service.OnAdWatched(kind);

        Assert.Equal(1, host.Host.Settings.GetInt("12"));
        Assert.True(service.IsUnlocked(new PickupTypes(12)));
        Assert.False(service.IsUnlocked(new PickupTypes(13)));
        Assert.True(host.Host.Settings.IsDirty);
    }

    [Fact]
    public void Availability_is_announced_only_when_asked_and_unlock_does_both()
    {
        var (host, service) = Build();
        using var _ = host;
        var heard = new List<int>();
        service.OnPickupAvailable += k => heard.Add(k.Value);

        service.OnAdWatched(new PickupTypes(3));
        Assert.Empty(heard);
        service.PickupAvailable(new PickupTypes(3));
        service.Unlock(new PickupTypes(4));

        Assert.Equal(new[] { 3, 4 }, heard);
        Assert.True(service.IsUnlocked(new PickupTypes(4)));
    }

    [Fact]
    public void A_missing_kind_or_kind_zero_is_refused_with_a_warning()
    {
        var (host, service) = Build();
        using var _ = host;
        using var log = Log.Capture();
        var heard = 0;
        service.OnPickupAvailable += _ => heard++;

        // Null and kind 0 are refused by different methods, one warning each, which makes the two
        // expected below.
        service.OnAdWatched(null);
        service.PickupAvailable(new PickupTypes(0));

        Assert.Equal(2, log.Warnings.Count());
        Assert.Equal(0, heard);
        Assert.False(host.Host.Settings.HasKey("0"));
        Assert.False(service.IsUnlocked(new PickupTypes(0)));
    }
}
