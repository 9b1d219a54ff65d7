/*
 * Checks that the haptics sink counts pulses by kind, remembers the last one and tells its Pulsed
 * listeners. The counters, Last and the event must agree: a pulse that is refused, because the
 * sink is disabled or the kind is unknown, leaves them as they were.
 */
using Tessar.Platform.Services;

namespace Tessar.Tests.Services;

public class HapticsSinkTests
{
    [Fact]
    public void PulsesAreCountedByKindAndTheLastOneIsRemembered()
    {
        var h = new HapticsSink();
        var heard = new List<HapticKind>();
        h.Pulsed += heard.Add;
        Assert.Null(h.Last);
        h.Light();
        h.Heavy();
        h.Light();
        h.Medium();
        // The order is light, medium, heavy, total: 2 + 1 + 1 = 4.
        Assert.Equal((2, 1, 1, 4), (h.LightCount, h.MediumCount, h.HeavyCount, h.TotalCount));
        Assert.Equal(2, h.Count(HapticKind.LightImpact));
        Assert.Equal(HapticKind.MediumImpact, h.Last);
        Assert.Equal([HapticKind.LightImpact, HapticKind.HeavyImpact, HapticKind.LightImpact, HapticKind.MediumImpact], heard);
        h.Reset();
        Assert.Equal((0, null), (h.TotalCount, h.Last));
    }

    [Fact]
    public void ADisabledSinkSendsAndCountsNothing()
    {
        var h = new HapticsSink { Enabled = false };
        int heard = 0;
        h.Pulsed += _ => heard++;
        h.Heavy();
        // Both ways in are tried, the named method and the general Pulse, since Enabled has to
        // stop either one.
        h.Pulse(HapticKind.LightImpact);
        Assert.Equal(0, h.TotalCount);
        Assert.Null(h.Last);
        Assert.Equal(0, heard);
        h.Enabled = true;
        h.Heavy();
        Assert.Equal(1, h.HeavyCount);
    }

    [Fact]
    public void AnUnknownKindIsRefusedWithAnErrorLine()
    {
        using var errors = new CapturedErrors();
        var h = new HapticsSink();
        // The cast makes a value outside the named kinds; it must be logged and must not throw.
        h.Pulse((HapticKind)7);
        Assert.Equal(0, h.TotalCount);
        Assert.Equal(0, h.Count((HapticKind)7));
        Assert.Single(errors.Lines);
    }
}
