/*
 * Covers the small helpers for rich text, clock text, object activation and components, along with
 * BindableProperty and InheritableEnum. An engine is created for each case because several helpers
 * work on game objects. The two private enum classes keep their members in static state that
 * outlives a single test, so the order of their fields and the first use of each one matter.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class UtilityTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The rows set where a tag begins: a less-than sign followed by a space or a digit is ordinary
    /// text and stays.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> there", "Hi there")]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=#ff0000>red</color> <size=40>big</size>", "red big")]
    [InlineData("<1> and < b> are not tags", "<1> and < b> are not tags")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void TagsAreStripped(string? text, string? expected)
    {
        Assert.Equal(expected, UIUtility.GetTextWithoutTags(text));
        // Null text counts as length 0, although the stripped text itself stays null.
        Assert.Equal(expected?.Length ?? 0, UIUtility.GetTextLengthWithoutTags(text));
    }

    /// <summary>
    /// Only codes of three or six hex digits are replaced. Colour names and the four-digit code
    /// stay, and the new code is passed without its hash sign.
    /// </summary>
    [Theory]
    [InlineData("<color=#00ff00>x</color>", "ff0000", "<color=#ff0000>x</color>")]
    [InlineData("<color=#abc>x</color> <color=#ABCDEF>y</color>", "ff0000", "<color=#ff0000>x</color> <color=#ff0000>y</color>")]
    [InlineData("<color=#00ff00>x</color>", "123456", "<color=#123456>x</color>")]
    [InlineData("<color=red>x</color> <color=#abcd>y</color>", "ff0000", "<color=red>x</color> <color=#abcd>y</color>")]
    [InlineData("", "ff0000", "")]
    [InlineData(null, "ff0000", null)]
    public void ColourCodesAreReplaced(string? text, string code, string? expected) =>
        Assert.Equal(expected, UIUtility.ReplaceColorCode(text, code));

    /// <summary>
    /// The index is that of the first mark, yet all marks are removed: "Wait|for it|" gives 4 and
    /// loses both. Without a mark the index is -1.
    /// </summary>
    [Theory]
    [InlineData("Wait|for it|", true, "Waitfor it", 4)]
    [InlineData("|now", true, "now", 0)]
    [InlineData("No pause", false, "No pause", -1)]
    public void PauseMarkIsFoundAndRemoved(string text, bool found, string clean, int index)
    {
        Assert.Equal(found, UIUtility.HasPauseChar(text, out var cleanText, out var at));
        Assert.Equal(clean, cleanText);
        Assert.Equal(index, at);
    }

    [Fact]
    public void StretchedViewFillsItsParent()
    {
        var parent = new GameObject("root", rectTransform: true);
        var view = new GameObject("view", rectTransform: true);
        var rect = (RectTransform)view.Transform;
        // Position, size and scale start at values the call must overwrite. Left at their
        // defaults, they could pass without being reset.
        rect.AnchoredPosition = new Vector2(30f, -12f);
        rect.SizeDelta = new Vector2(400f, 300f);
        rect.LocalScale = new Vector3(2f, 2f, 1f);

        UIUtility.SetParentStretchedToRootCanvas(rect, parent.Transform);

        Assert.Same(parent.Transform, rect.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        // With anchors at the parent's two corners, zero offsets mean that the edges of both
        // rectangles coincide.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (rect.AnchoredPosition, rect.OffsetMin, rect.OffsetMax));
        Assert.Equal(Vector3.One, rect.LocalScale);
    }

    /// <summary>
    /// 3725 seconds is 1 hour, 2 minutes and 5 seconds. Without hours the minutes take the whole
    /// amount, 62:05, but without minutes they are dropped, so 65 gives 05. Hours without minutes,
    /// or no part at all, gives null. The value 0.7f lies just under 0.7, so cutting its exact
    /// milliseconds would show 699.
    /// </summary>
    [Theory]
    [InlineData(75.25f, false, true, true, true, "01:15.250")]
    [InlineData(3725f, true, true, true, false, "01:02:05")]
    [InlineData(3725.5f, true, true, true, true, "01:02:05.500")]
    [InlineData(3725f, false, true, true, false, "62:05")]
    [InlineData(65.25f, false, false, true, true, "05.250")]
    [InlineData(65f, false, false, true, false, "05")]
    [InlineData(0.7f, false, true, true, true, "00:00.700")]
    [InlineData(5f, true, false, true, true, null)]
    [InlineData(5f, false, false, false, false, null)]
    public void SecondsFormatAsClockText(float seconds, bool hours, bool minutes, bool secs, bool millis, string? expected) =>
        Assert.Equal(expected, TimeUtility.FloatToTimeString(seconds, hours, minutes, secs, millis));

    [Fact]
    public void TimeStampsUseTheEpochAndLocalTime()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var now = TimeUtility.GetUtcTimeSpanMilliseconds();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The extra millisecond lets a value that was rounded up still pass.
        Assert.InRange(now, before, after + 1);

        // Starting from a local time and converting it to epoch milliseconds makes the expected
        // text the same in any time zone.
        var local = new DateTime(2024, 3, 5, 14, 7, 0, DateTimeKind.Local);
        var milliseconds = new DateTimeOffset(local).ToUnixTimeMilliseconds();
        Assert.Equal("2024-03-05 14:07", TimeUtility.ToLocalTimeString(milliseconds, "yyyy-MM-dd HH:mm"));
        // The current time cannot be known here, so only the shape of the text is checked.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}-\d{2}-\d{2}$", TimeUtility.DateTimeNowString());
    }

    [Fact]
    public void SetActiveExIgnoresMissingAndDestroyedObjects()
    {
        ((GameObject?)null).SetActiveEx(false);
        var dead = new GameObject("dead");
        EngineObject.Destroy(dead);
        dead.SetActiveEx(false);
        // The flag is unchanged, so the call did not reach the destroyed object.
        Assert.True(dead.ActiveSelf);

        var live = new GameObject("live");
        live.SetActiveEx(false);
        Assert.False(live.ActiveSelf);
    }

    [Fact]
    public void GetOrAddComponentAddsOnce()
    {
        var go = new GameObject("holder");
        var added = go.GetOrAddComponent<Temp>();
        Assert.Same(added, go.GetOrAddComponent<Temp>());
        // The transform form must find the component already added through the game object, which
        // leaves exactly one.
        Assert.Same(added, go.Transform.GetOrAddComponent<Temp>());
        Assert.Single(go.GetComponents<Temp>());
    }

    [Fact]
    public void BindablePropertyTellsOnlyRealChanges()
    {
        var property = new BindableProperty<string?>("a");
        var seen = new List<string?>();
        // The handler is attached after construction, so the starting value "a" is not among those
        // seen.
        property.OnValueChanged += seen.Add;

        // Setting an equal value is silent. Of the four assignments only the change to "b" and the
        // change to null are told.
        property.Value = "a";
        property.Value = "b";
        property.Value = "b";
        property.Value = null;

        Assert.Equal(new[] { "b", null }, seen);
        Assert.Equal(0, new BindableProperty<int>().Value);
    }

    /// <summary>
    /// Members take their values in the order of the fields: A is 0, B is set to 10, C counts on to
    /// 11, and AlsoTen repeats 10. Moving a field can change the value of those after it.
    /// </summary>
    private sealed class Letter : InheritableEnum<Letter>
    {
        public static readonly Letter A = new("A");
        public static readonly Letter B = new("B", 10);
        public static readonly Letter C = new("C");
        public static readonly Letter AlsoTen = new("AlsoTen", 10);

        private Letter(string name) : base(name) { }

        private Letter(string name, int value) : base(name, value) { }
    }

    private sealed class Mood : InheritableEnum<Mood>
    {
        public static readonly Mood Calm = new("Calm");
        public static readonly Mood Glad = new("Glad");

        private Mood(string name) : base(name) { }

        private Mood(string name, int value) : base(name, value) { }
    }

    [Fact]
    public void InheritableEnumCountsOnFromTheLastValue()
    {
        Assert.Equal((0, 10, 11), ((int)Letter.A, (int)Letter.B, (int)Letter.C));
        Assert.Equal("B", Letter.B.ToString());

        // A second member of a value shares its equality and hash; lookups keep the first.
        Assert.True(Letter.AlsoTen == Letter.B);
        // The cast makes the call use Equals(object), which has to agree with the operator above.
        Assert.True(Letter.AlsoTen.Equals((object)Letter.B));
        Assert.Equal(Letter.B.GetHashCode(), Letter.AlsoTen.GetHashCode());
        Assert.Same(Letter.B, (Letter)10);

        Assert.True(Letter.A < Letter.B && Letter.C > Letter.B && Letter.B <= Letter.AlsoTen && Letter.A != Letter.C);
        // The result is a sign and not the difference, which would be -11 for 0 against 11.
        Assert.Equal(-1, Letter.A.CompareTo(Letter.C));

        var names = new List<string>();
        Letter.ForEach(letter => names.Add(letter.Name));
        // Members come in declaration order, not by value: AlsoTen with 10 follows C with 11.
        Assert.Equal(new[] { "A", "B", "C", "AlsoTen" }, names);
    }

    [Fact]
    public void InheritableEnumLookupFindsDeclaredMembersFirstAndMakesUnknownOnes()
    {
        // The first touch of Mood is a lookup: its declared members must already be there.
        // Mood's fields are not named here, so nothing else runs its initialisation first.
        var glad = (Mood)1;
        Assert.Equal(("Glad", 1), (glad.Name, glad.Value));

        // No member has the value 7, so the cast makes one named after its number instead of
        // failing.
        var made = (Mood)7;
        Assert.Equal(("7", 7), (made.Name, made.Value));
        // The made member is kept, so a second lookup returns the same object and reference
        // comparison still works.
        Assert.Same(made, (Mood)7);
        var names = new List<string>();
        Mood.ForEach(mood => names.Add(mood.Name));
        // The made member also joins the listing and stays there for the rest of the run, so
        // another test using Mood could see it.
        Assert.Equal(new[] { "Calm", "Glad", "7" }, names);
        Assert.Equal("7", made.ToString());
    }
}
