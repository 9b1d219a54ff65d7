/*
 * Checks the analytics sink in its two roles, as a list of recent events in memory and as a writer
 * of JSON lines to a file. A sink made with null is used where only the memory matters, and
 * InFolder where the file does. Failures are expected to end as one error line, which
 * CapturedErrors gathers, and not as an exception.
 */
using Tessar.Platform.Services;
using Tessar.Tests.Storage;

namespace Tessar.Tests.Services;

public class AnalyticsSinkTests
{
    [Fact]
    public void EventsAreRecordedInOrderWithTheirKind()
    {
        var a = new AnalyticsSink(null);
        a.ProgressionStart("session_0");
        a.DesignEvent("level_1_started");
        // An empty id is an event like the others and is not dropped.
        a.DesignEvent("");
        Assert.Equal(
            [new(AnalyticsKind.ProgressionStart, "session_0"), new(AnalyticsKind.Design, "level_1_started"), new(AnalyticsKind.Design, "")],
            a.Events);
        Assert.Equal(new AnalyticsEvent(AnalyticsKind.Design, ""), a.Last);
        Assert.Equal(1, a.Count("session_0"));
    }

    [Fact]
    public void EventsAreAppendedToTheFileAsJsonLinesAcrossSinks()
    {
        using var dir = new TempFolder();
        var first = AnalyticsSink.InFolder(dir.Path);
        first.ProgressionStart("session_0");
        // The quotes and the line break must be escaped: three events have to give exactly three
        // lines, and ReadFile has to give the id back unchanged.
        first.DesignEvent("buy_car\"2\"\n");
        // A second sink on the same folder must add to the file, not start it again.
        var second = AnalyticsSink.InFolder(dir.Path);
        second.DesignEvent("level_1_completed");

        string path = dir.File(AnalyticsSink.FileName);
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"kind\":\"progression_start\",\"id\":\"session_0\"}", lines[0]);
        Assert.Equal(
            [new(AnalyticsKind.ProgressionStart, "session_0"), new(AnalyticsKind.Design, "buy_car\"2\"\n"), new(AnalyticsKind.Design, "level_1_completed")],
            AnalyticsSink.ReadFile(path));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedOnceAndEventsStayInMemory()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        var a = new AnalyticsSink(dir.Path); // a folder, not a file
        a.DesignEvent("one");
        a.DesignEvent("two");
        Assert.Equal(2, a.Events.Count);
        Assert.Single(errors.Lines);
    }

    [Fact]
    public void ANullIdIsRecordedAsEmptyWithAnErrorLine()
    {
        using var errors = new CapturedErrors();
        var a = new AnalyticsSink(null);
        a.DesignEvent(null!);
        Assert.Equal("", a.Last!.Value.Id);
        Assert.Single(errors.Lines);
    }

    [Fact]
    public void TheMemoryKeepsOnlyTheMostRecentEvents()
    {
        var a = new AnalyticsSink(null);
        for (int i = 0; i < AnalyticsSink.MaxKept + 5; i++) a.DesignEvent("e" + i);
        Assert.Equal(AnalyticsSink.MaxKept, a.Events.Count);
        // MaxKept + 5 events push out the five oldest, e0 to e4, so e5 is now first.
        Assert.Equal("e5", a.Events[0].Id);
    }
}
