/*
 * Exercises the collectors that record bundle and asset loads, and the headline drawn from a
 * recorded stack trace. The constructor takes a collector for the "scenes" bundle from the static
 * AssetBundleDiagnosticsContext; a test gives it an entry with TraceABO, runs loads through it on
 * the test engine, and compares its records and the notification counter with what those loads
 * should leave. A manual clock supplies the elapsed time. Tests with made-up frames skip the
 * collector and fill an AssetRequestInfo directly. The context's clock, event and collectors are
 * static, so Dispose has to undo what the constructor and the tests did.
 */
using System.Diagnostics;
using System.Reflection;
using Norvane.Asset;
using Norvane.Engine.Tasks;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

public sealed class BundleDiagnosticsTests : IDisposable
{
    /// <summary>
    /// These four methods stand for four origins of a stack frame: game code, the asset layer, the
    /// frame tasks and the system library. Only their declaring types and names matter; none is
    /// called through reflection.
    /// </summary>
    private static readonly MethodInfo GameMethod = typeof(BundleDiagnosticsTests).GetMethod(nameof(Dispose))!;
    private static readonly MethodInfo AssetMethod = typeof(AssetBundleDiagnosticsCollector).GetMethod(nameof(AssetBundleDiagnosticsCollector.Clear))!;
    private static readonly MethodInfo TaskMethod = typeof(FrameTask).GetMethod(nameof(FrameTask.Yield))!;
    private static readonly MethodInfo SystemMethod = typeof(Task).GetMethod(nameof(Task.Wait), Type.EmptyTypes)!;

    private readonly TestEngine engine = new();
    private readonly ManualClock clock = new();
    private readonly AssetBundleObject entry = new("scenes", new AssetBundleLoad_FromFile());
    private readonly AssetBundleDiagnosticsCollector collector;
    /// <summary>
    /// Counts how often OnBundleLoad was raised. Tests set it back to zero after their own set-up
    /// loads, so that an assertion covers only the calls under test.
    /// </summary>
    private int notifications;

    public BundleDiagnosticsTests()
    {
        AssetBundleDiagnosticsContext.Clock = clock;
        AssetBundleDiagnosticsContext.OnBundleLoad += Count;
        collector = AssetBundleDiagnosticsContext.GetCollector("scenes");
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // counting for later tests.
        AssetBundleDiagnosticsContext.OnBundleLoad -= Count;
        AssetBundleDiagnosticsContext.ClearCollector();
        AssetBundleDiagnosticsContext.Clock = TimeProvider.System;
        // A frame that refuses file information switches this static flag off, which would take
        // the file names out of every later headline.
        AssetRequestInfo.DisplayFileNames = true;
        engine.Dispose();
    }

    private void Count() => notifications++;

    // A load that spends the given milliseconds of the manual clock over a frame.
    private Func<string, Task<EngineBundle?>> BundleLoad(int milliseconds, List<string>? names = null) => async name =>
    {
        // The name is noted before the first await, so an empty list afterwards proves that the
        // loader was never called.
        names?.Add(name);
        clock.Advance(milliseconds);
        await FrameTask.NextFrame();
        return null;
    };

    /// <summary>
    /// Runs one traced asset load to its end on the engine. The callback checks that the collector
    /// hands on the asset name and the very entry given to TraceABO, then spends the time on the
    /// manual clock before it yields a frame, so the wait falls inside the measured span.
    /// </summary>
    private string? LoadAsset(string name, int milliseconds, StackTrace stack, string? result = "asset") =>
        engine.Run(collector.TraceAssetLoad<string>(name, async (asset, bundle) =>
        {
            Assert.Equal(name, asset);
            Assert.Same(entry, bundle);
            clock.Advance(milliseconds);
            await FrameTask.NextFrame();
            return result;
        }, stack));

    [Fact]
    public void BundleLoadKeepsTheLongestOpenAndNotifiesEachTime()
    {
        // The entry has to be traced first, since a bundle load without one throws.
        collector.TraceABO(entry);
        var names = new List<string>();

        foreach (var ms in new[] { 40, 25, 60 })
        {
            engine.Run(collector.TraceBundleLoad(BundleLoad(ms, names)));
        }

        Assert.Equal(["scenes", "scenes", "scenes"], names);
        // Of 40, 25 and 60 the longest stays. A sum would give 125, and keeping the first load
        // would give 40.
        Assert.Equal(60, collector.AssetBundleRequestInfo!.LoadTime);
        Assert.Equal(3, notifications);
        Assert.Same(entry, collector.AssetBundleRequestInfo.AssetBundleObject);
    }

    [Fact]
    public void LoadsWithoutATracedEntryFailWithoutLoading()
    {
        var names = new List<string>();
        Assert.Throws<InvalidOperationException>(() => engine.Run(collector.TraceBundleLoad(BundleLoad(10, names))));

        // Tracing and then clearing brings the collector back to having no entry, so the same load
        // must throw again.
        collector.TraceABO(entry);
        collector.Clear();
        Assert.Throws<InvalidOperationException>(() => engine.Run(collector.TraceBundleLoad(BundleLoad(10, names))));
        // A cleared collector has no entry to hand an asset load either.
        Assert.Throws<InvalidOperationException>(() => LoadAsset("bg", 10, new StackTrace()));
        // After a trace and a clear the list exists and is empty, whereas a collector that was
        // never traced has null here.
        Assert.Empty(collector.AssetRequestInfos!);
        Assert.Empty(names);
        Assert.Equal(0, notifications);
    }

    [Fact]
    public void RepeatedAssetLoadsAddToOneRecord()
    {
        collector.TraceABO(entry);
        // Two separate traces, so that comparing references can tell which of them the record
        // kept.
        var firstStack = new StackTrace();
        var secondStack = new StackTrace();

        Assert.Equal("asset", LoadAsset("bg", 50, firstStack));
        LoadAsset("bg", 20, secondStack);
        LoadAsset("cg", 5, secondStack);

        var records = collector.AssetRequestInfos!;
        Assert.Equal(2, records.Count);
        var bg = records[0];
        // The two "bg" loads raise the count to 2, but the time is the longer of 50 and 20, not
        // their sum of 70. The asset type comes from the type argument of TraceAssetLoad.
        Assert.Equal(("scenes", "bg", 2u, 50L, typeof(string)), (bg.BundleName, bg.AssetName, bg.RefCount, bg.LoadTime, bg.AssetType));
        // Unlike the time, the stack trace is replaced by that of the latest load.
        Assert.Same(secondStack, bg.StackTrace);
        // Ids are compared with each other and not with fixed numbers, so records made earlier in
        // the same process do not matter.
        Assert.Equal(bg.Id + 1, records[1].Id);
        Assert.Equal(3, notifications);
    }

    [Fact]
    public void AssetLoadBeforeTraceAboGivesNothingWithoutLoading()
    {
        var loaded = false;
        // With no trace yet, an asset load completes with null and leaves the loader alone. This
        // differs from a cleared collector, where the same call throws.
        var asset = engine.Run(collector.TraceAssetLoad<string>("bg", (_, _) =>
        {
            loaded = true;
            return Task.FromResult<string?>("asset");
        }, new StackTrace()));

        Assert.Null(asset);
        Assert.False(loaded);
        Assert.Null(collector.AssetRequestInfos);
        Assert.Equal(0, notifications);
    }

    [Fact]
    public void FailedAssetLoadPassesItsErrorOnAndChangesNoRecord()
    {
        collector.TraceABO(entry);
        var stack = new StackTrace();
        LoadAsset("bg", 30, stack);
        notifications = 0;

        // The failure comes after a frame, so it arrives through the awaited task and not from the
        // call itself. Its 90 ms exceed the 30 already recorded, so a failed load that still
        // counted its time would show.
        Task<string?> Failing(string name) => collector.TraceAssetLoad<string>(name, async (_, _) =>
        {
            clock.Advance(90);
            await FrameTask.NextFrame();
            throw new IOException("disk");
        }, new StackTrace());

        Assert.Throws<IOException>(() => engine.Run(Failing("bg")));
        Assert.Throws<IOException>(() => engine.Run(Failing("cg")));

        // "cg" has a record although its only load failed, so the record is made before the
        // outcome is known; the count, time, type and stack are filled in only on success.
        var (bg, cg) = (collector.AssetRequestInfos![0], collector.AssetRequestInfos[1]);
        Assert.Equal((1u, 30L, stack), (bg.RefCount, bg.LoadTime, bg.StackTrace));
        Assert.Equal((0u, 0L, (Type?)null, (StackTrace?)null), (cg.RefCount, cg.LoadTime, cg.AssetType, cg.StackTrace));
        Assert.Equal(0, notifications);
    }

    [Fact]
    public void UnloadsLowerTheCountDownToZero()
    {
        // An unload before TraceABO is ignored and notifies nobody.
        collector.TraceAssetUnload("bg");
        Assert.Equal(0, notifications);
        collector.TraceABO(entry);
        LoadAsset("bg", 1, new StackTrace());
        notifications = 0;

        collector.TraceAssetUnload("bg");
        // The count is already 0 here and has to stay there; it is unsigned, so a plain decrement
        // would wrap to a huge number.
        collector.TraceAssetUnload("bg");
        // Unloading a name that was never loaded still adds a record, with a count of 0, and
        // notifies like the other two unloads.
        collector.TraceAssetUnload("never");

        var records = collector.AssetRequestInfos!;
        Assert.Equal([("bg", 0u), ("never", 0u)], records.Select(r => (r.AssetName, r.RefCount)));
        Assert.Equal(3, notifications);
    }

    [Fact]
    public void ContextKeepsOneCollectorPerBundleAndReportsTheirInfos()
    {
        collector.TraceABO(entry);
        // Three states are set side by side: "scenes" traced, "music" not yet traced, and "voices"
        // traced and then cleared.
        var untraced = AssetBundleDiagnosticsContext.GetCollector("music");
        var cleared = AssetBundleDiagnosticsContext.GetCollector("voices");
        cleared.TraceABO(new AssetBundleObject("voices", new AssetBundleLoad_FromFile()));
        cleared.Clear();
        Assert.Same(collector, AssetBundleDiagnosticsContext.GetCollector("scenes"));

        var infos = AssetBundleDiagnosticsContext.GetDiagnosticsInfos();
        // The trace is made after the infos were asked for and must still show in them, because
        // they are read only when the assertion enumerates them. An untraced collector reports
        // null, as "fonts" does below.
        untraced.TraceABO(new AssetBundleObject("music", new AssetBundleLoad_FromFile()));
        Assert.Equal([collector.DiagnosticsInfo, untraced.DiagnosticsInfo, cleared.DiagnosticsInfo], infos);

        var fourth = AssetBundleDiagnosticsContext.GetCollector("fonts");
        // Groups are keyed by the collector's bundle request info. Four collectors give three
        // groups: one each for "scenes" and "music", and one with a null key that holds the
        // cleared info and the null of the untraced "fonts".
        var groups = AssetBundleDiagnosticsContext.GetGroupedDiagnosticsInfos();
        Assert.Equal(3, groups.Count);
        Assert.Equal([cleared.DiagnosticsInfo, null], groups.Single(g => g.Key is null));
        Assert.Equal([collector.DiagnosticsInfo], groups.Single(g => g.Key == collector.AssetBundleRequestInfo));

        // Gives the collector a record, so that the empty list after its removal means something.
        LoadAsset("bg", 1, new StackTrace());
        // Removing a collector also clears it, so code that still holds it sees no stale entry,
        // and the next request for the name makes a new one.
        AssetBundleDiagnosticsContext.RemoveCollector("scenes");
        Assert.Null(collector.AssetBundleRequestInfo);
        Assert.Empty(collector.AssetRequestInfos!);
        Assert.NotSame(collector, AssetBundleDiagnosticsContext.GetCollector("scenes"));

        AssetBundleDiagnosticsContext.ClearCollector();
        Assert.Null(untraced.AssetBundleRequestInfo);
        Assert.Empty(AssetBundleDiagnosticsContext.GetDiagnosticsInfos());
        Assert.NotSame(fourth, AssetBundleDiagnosticsContext.GetCollector("fonts"));
    }

    /// <summary>
    /// The headline takes the innermost frame that belongs to neither the asset layer, the frame
    /// tasks nor the system library, and passes over frames without a method. If no frame qualifies
    /// it falls back to the first, as in "asset system"; with no frames it is empty.
    /// </summary>
    public static TheoryData<string, int> HeadlineStacks => new()
    {
        // Innermost first; the number is the frame the headline should name, -1 for none.
        { "asset task system game", 3 },
        { "nomethod game asset", 1 },
        { "asset system", 0 },
        { "", -1 },
    };

    [Theory]
    [MemberData(nameof(HeadlineStacks))]
    public void HeadlineNamesTheInnermostFrameOfGameCode(string kinds, int chosen)
    {
        // The frames have no file name, so the headline ends in the offset, and only the choice of
        // frame varies between rows. Any kind not listed, such as "nomethod", gives a frame whose
        // method is null.
        var frames = kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kind => new FakeFrame(kind switch
        {
            "asset" => AssetMethod,
            "task" => TaskMethod,
            "system" => SystemMethod,
            "game" => GameMethod,
            _ => null,
        }, 7, null, 0)).ToList();
        var record = Record(frames);

        var expected = chosen < 0 ? "" : $"{frames[chosen].GetMethod()!.DeclaringType!.FullName}.{frames[chosen].GetMethod()!.Name}(offset: 7)";
        Assert.Equal(expected, record.GetHeadline());
    }

    /// <summary>
    /// Each row gives a file, an offset, the end of the headline and the script asset path. That
    /// path starts at the last Assets folder that has a backslash before it: the third row has two
    /// such folders and keeps the later one, and the fourth begins with Assets and gives nothing.
    /// </summary>
    public static TheoryData<string?, int, string, string> Headlines => new()
    {
        { "/src/Game/Loader.cs", 7, "Dispose (at Loader.cs:42)", "" },
        { @"C:\Game\Assets\Scripts\Loader.cs", 7, "Dispose (at Loader.cs:42)", @"Assets\Scripts\Loader.cs" },
        { @"D:\Assets\Copy\Assets\Scripts\Loader.cs", 7, "Dispose (at Loader.cs:42)", @"Assets\Scripts\Loader.cs" },
        { @"Assets\Scripts\Loader.cs", 7, "Dispose (at Loader.cs:42)", "" },
        { null, 7, "Dispose(offset: 7)", "" },
        { "/src/Game/Loader.cs", StackFrame.OFFSET_UNKNOWN, "Dispose", "" },
    };

    [Theory]
    [MemberData(nameof(Headlines))]
    public void HeadlineShowsFileAndLineWhenKnownElseTheOffset(string? file, int offset, string tail, string assetPath)
    {
        var record = Record([new FakeFrame(GameMethod, offset, file, 42)]);

        Assert.Equal(typeof(BundleDiagnosticsTests).FullName + "." + tail, record.GetHeadline());
        Assert.Equal(assetPath, record.GetScriptAssetPath());
        // An unknown offset hides the file and line as well, even though the frame could supply
        // both.
        var offsetKnown = offset != StackFrame.OFFSET_UNKNOWN;
        Assert.Equal(offsetKnown ? file : null, record.GetFilename());
        Assert.Equal(offsetKnown ? 42 : -1, record.GetFileLineNumber());
    }

    [Fact]
    public void APlatformThatRefusesFileInformationStopsItForGood()
    {
        // The refusal is caught inside the record: the file name becomes null and the shared flag
        // goes off.
        var refused = Record([new FakeFrame(GameMethod, 7, null, 0, refuse: true)]);
        Assert.Null(refused.GetFilename());
        Assert.False(AssetRequestInfo.DisplayFileNames);

        // This frame would answer with a file and a line, but the flag is already off, so the
        // headline falls back to the offset.
        var later = Record([new FakeFrame(GameMethod, 7, "/src/Game/Loader.cs", 42)]);
        Assert.Equal(typeof(BundleDiagnosticsTests).FullName + ".Dispose(offset: 7)", later.GetHeadline());
        Assert.Equal(-1, later.GetFileLineNumber());
    }

    [Fact]
    public void ARealLoadStackIsHeadedByTheCallerInGameCode()
    {
        collector.TraceABO(entry);
        // The trace is taken here and not inside LoadAsset, so this test method is the innermost
        // frame of game code.
        LoadAsset("bg", 1, new StackTrace(true));

        var headline = collector.AssetRequestInfos![0].GetHeadline();

        // The expected text stops at the colon before the line number, so moving the test within
        // its file does not break it.
        Assert.StartsWith(typeof(BundleDiagnosticsTests).FullName + "." + nameof(ARealLoadStackIsHeadedByTheCallerInGameCode) + " (at BundleDiagnosticsTests.cs:", headline);
    }

    private static AssetRequestInfo Record(List<FakeFrame> frames)
    {
        var record = new AssetRequestInfo("scenes", "bg");
        record.SetStackTrace(new StackTrace(frames));
        return record;
    }

    private sealed class ManualClock : TimeProvider
    {
        private long now;

        /// <summary>
        /// At 1000 ticks a second one tick is one millisecond, so the numbers passed to Advance
        /// come back unchanged as load times.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => now;

        public void Advance(int milliseconds) => now += milliseconds;
    }

    /// <summary>
    /// Replaces just the frame members that a headline depends on. With refuse set, the file name
    /// and line throw while the method and offset still answer, like a platform without file
    /// information.
    /// </summary>
    private sealed class FakeFrame(MethodBase? method, int offset, string? file, int line, bool refuse = false) : StackFrame
    {
        public override MethodBase? GetMethod() => method;

        public override int GetILOffset() => offset;

        public override string? GetFileName() => refuse ? throw new NotSupportedException() : file;

        public override int GetFileLineNumber() => refuse ? throw new NotSupportedException() : line;
    }
}
