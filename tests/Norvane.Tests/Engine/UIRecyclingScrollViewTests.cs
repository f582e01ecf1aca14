/*
 * Checks that a recycling scroll view keeps only the rows in sight, fills them by index and reuses
 * those that leave. The Rows double at the end serves as both row source and data source: the view
 * takes an object from it, has it filled, and later hands it back, while the double records each
 * step. Tests set TotalCount, call RefillCells, then move the content and step the engine. With
 * rows of 100 in a 300-high view, the expected indices follow from the scroll offset.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;

namespace Norvane.Tests.Engine;

public sealed class UIRecyclingScrollViewTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly RecyclingScrollView view;
    private readonly Rows rows = new();

    public UIRecyclingScrollViewTests()
    {
        var canvas = UITests.Canvas(eventSystem: false);
        view = UITests.Add<RecyclingScrollView>("History", canvas.Transform, new(500f, 500f), new(400f, 300f));
        var content = UITests.Rect("Content", view.Transform, Vector2.Zero, new(400f, 0f));
        // The content is stretched along the view's top edge, so moving it up by a positive y
        // scrolls towards later rows.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.SizeDelta = Vector2.Zero;
        view.Content = content;
        view.Movement = ScrollRect.MovementType.Clamped;
        view.RowSource = rows;
        view.DataSource = rows;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void RefillingAsksForTheRowsInSightFromTheFirst()
    {
        // Three rows of 100 fill the view, yet the content's height has to stand for all 100 rows.
        view.TotalCount = 100;
        view.RefillCells();

        Assert.Equal(new[] { 0, 1, 2 }, rows.Provided);
        Assert.Equal(3, view.LiveRowCount);
        Assert.Equal(100 * 100f, view.Content!.Rect.Height);
        Assert.Equal(-100f, view.GetRow(1)!.AnchoredPosition.Y);
    }

    [Fact]
    public void ScrollingAsksForRowsComingIntoSightAndHandsBackRowsLeavingIt()
    {
        view.TotalCount = 100;
        view.RefillCells();
        rows.Provided.Clear();

        // The view now shows 150..450, touching rows 1 to 4: row 0 goes back, and only 3 and 4 are
        // new.
        view.Content!.AnchoredPosition = new Vector2(0f, 150f);
        engine.Step();

        Assert.Equal(new[] { 3, 4 }, rows.Provided);
        Assert.Equal(new[] { 0 }, rows.ReturnedIndices);
        Assert.Equal(1, view.FirstIndex);
        Assert.Equal(4, view.LiveRowCount);

        rows.Provided.Clear();
        view.Content.AnchoredPosition = Vector2.Zero;
        engine.Step();

        Assert.Equal(new[] { 0 }, rows.Provided);
        Assert.Equal(0, view.FirstIndex);
        Assert.Equal(3, view.LiveRowCount);
    }

    [Fact]
    public void RowsAreReusedAndEachFillGetsItsIndex()
    {
        view.TotalCount = 100;
        view.RefillCells();
        // The jump leaves the three live rows behind, so rows 10 onwards should come largely from
        // the pool. The name proves that a reused object was filled again.
        view.Content!.AnchoredPosition = new Vector2(0f, 1000f);
        engine.Step();

        Assert.Equal(10, view.FirstIndex);
        Assert.True(rows.Made <= 5, $"{rows.Made} rows were made for a view that shows four at most.");
        Assert.Equal("Row 10", view.GetRow(10)!.Name);
    }

    [Fact]
    public void RowsTakeTheirPreferredHeights()
    {
        // Rows start at 0, 50, 200 and 250. The fourth begins inside the 300 units in view and
        // ends at 400, so a fifth is not needed.
        rows.Height = index => index % 2 == 0 ? 50f : 150f;
        view.TotalCount = 10;
        view.RefillCells();

        Assert.Equal(new[] { 0, 1, 2, 3 }, rows.Provided);
        Assert.Equal(-200f, view.GetRow(2)!.AnchoredPosition.Y);
        Assert.Equal(150f, view.GetRow(1)!.Rect.Height);
    }

    [Fact]
    public void ANewTotalTrimsRowsAndZeroShowsNone()
    {
        view.TotalCount = 2;
        view.RefillCells();
        Assert.Equal(2, view.LiveRowCount);

        // Lowering the total without a refill must also drop the surplus row on the next step.
        view.TotalCount = 1;
        engine.Step();
        Assert.Equal(1, view.LiveRowCount);

        view.TotalCount = 0;
        view.RefillCells();
        Assert.Equal(0, view.LiveRowCount);
        Assert.Equal(0f, view.Content!.Rect.Height);
    }

    private sealed class Rows : IScrollRowSource, IScrollRowDataSource
    {
        private readonly Stack<GameObject> pool = new();
        private readonly Dictionary<Transform, int> indices = new();

        public List<int> Provided { get; } = new();

        public List<int> ReturnedIndices { get; } = new();

        public int Made { get; private set; }

        public Func<int, float> Height { get; set; } = _ => 100f;

        public GameObject GetObject(int index)
        {
            if (pool.Count > 0)
            {
                var reused = pool.Pop();
                reused.SetActive(true);
                return reused;
            }
            // Counts only objects created here, not reuses, which is what lets a test limit how
            // many were made.
            Made++;
            return new GameObject("Row", rectTransform: true);
        }

        public void ReturnObject(Transform row)
        {
            // The lookup throws for a row that was never filled, so a row must pass through
            // ProvideData before it is handed back.
            ReturnedIndices.Add(indices[row]);
            row.GameObject.SetActive(false);
            pool.Push(row.GameObject);
        }

        public void ProvideData(Transform row, int index)
        {
            Provided.Add(index);
            // Overwrites the index from the row's previous use, so a later return reports the row
            // it last showed.
            indices[row] = index;
            row.GameObject.Name = $"Row {index}";
            ((RectTransform)row).SizeDelta = new Vector2(0f, Height(index));
        }
    }
}
