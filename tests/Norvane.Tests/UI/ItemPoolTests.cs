/*
 * Checks how the item pool and the looping list copy a row template, reuse the copies and report
 * to the row presenters. The constructor writes one template for each list into the UI scene; a
 * test creates the list, steps a frame so that it starts, and clears the journal before acting.
 * The rows write to the scene's shared journal, whose Take returns and forgets the lines, so an
 * assertion covers only what happened since the last one.
 */
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Tests.UI;

public sealed class ItemPoolTests : IDisposable
{
    /// <summary>
    /// The selector component names its presenter class by text, so the templates need the full
    /// type name.
    /// </summary>
    private static readonly string Row = typeof(RecordingItem).FullName!;

    private readonly UIScene scene = new();

    public ItemPoolTests()
    {
        // The row template sits at sibling position 2, after two fixed children.
        scene.Template("Pool", $$"""
            {
              "name": "Pool", "rectTransform": {},
              "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(UIItemPool).FullName}}" } }, { "type": "ReferenceCollector" } ],
              "children": [
                { "name": "Header", "rectTransform": {} },
                { "name": "Divider", "rectTransform": {} },
                { "name": "Row", "rectTransform": {}, "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{Row}}" } } ] }
              ]
            }
            """);
        // The viewport is 300 high and a row 100, so three rows fill it; the looping test counts
        // on that.
        scene.Template("List", $$"""
            {
              "name": "List", "rectTransform": {},
              "components": [
                { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(UILoopList).FullName}}" } },
                { "type": "ReferenceCollector", "fields": { "data": [ { "key": "loopScrollView", "sceneObject": { "$ref": "List/Scroll" } } ] } }
              ],
              "children": [
                { "name": "Scroll", "rectTransform": { "sizeDelta": [400, 300] },
                  "components": [ { "type": "RecyclingScrollView", "fields": { "Content": { "$ref": "List/Scroll/Content" }, "Movement": "Clamped" } } ],
                  "children": [ { "name": "Content", "rectTransform": { "anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] },
                { "name": "Row", "rectTransform": { "sizeDelta": [400, 100] }, "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{Row}}" } } ] }
              ]
            }
            """);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void CopiesAreReusedFromTheFrontOfTheFreeListInTheOrderTheyWereReleased()
    {
        var pool = StartedPool();
        var names = new Dictionary<GameObject, string>();
        string Shown() => string.Join(" ", pool.ActivityGoPool.Select(copy =>
        {
            // The first copy seen becomes A, the next B, and TryAdd lets a copy keep its letter.
            // "B0@2" thus reads as copy B showing index 0 at sibling position 2.
            names.TryAdd(copy, ((char)('A' + names.Count)).ToString());
            var item = (RecordingItem)pool.ChildrenUIList.Keys.Single(p => p.SceneObject == copy);
            return $"{names[copy]}{item.Index}@{copy.Transform.GetSiblingIndex()}";
        }));

        pool.UpdateList<string, RecordingItem>(["a", "b", "c"]);
        Assert.Equal("A0@2 B1@3 C2@4", Shown());
        pool.UpdateList<string, RecordingItem>(["a"]);
        Assert.Equal("A0@2", Shown());
        // Copies that are no longer needed are switched off and kept, not destroyed.
        Assert.Equal(2, names.Keys.Count(copy => !copy.ActiveSelf));
        pool.UpdateList<string, RecordingItem>(["a", "b", "c"]);
        // The update first releases the active copy, A, behind B and C, then takes from the front:
        // B, C, A. No fourth copy is made, so the count of names stays at three.
        Assert.Equal("B0@2 C1@3 A2@4", Shown());
        Assert.Equal(3, names.Count);
        Assert.All(pool.ActivityGoPool, copy => Assert.True(copy.ActiveSelf));

        pool.UpdateList<string, RecordingItem>([]);
        Assert.Empty(pool.ActivityGoPool);
        pool.UpdateList<string, RecordingItem>(["a"]);
        // A null list clears the pool just as an empty one does.
        pool.UpdateList<string, RecordingItem>(null);
        Assert.Empty(pool.ActivityGoPool);
        Assert.All(names.Keys, copy => Assert.False(copy.ActiveSelf));
    }

    [Fact]
    public void ACopyIsEnabledBeforeItsFirstDataAndStartsAfterIt()
    {
        var pool = StartedPool();
        var seen = new List<(RecordingItem, int)>();

        pool.UpdateList<string, RecordingItem>(["a", "b"], (item, index) => seen.Add((item, index)));

        // Each row is finished, from init through enable to data, before the next is begun. Start
        // follows only with the next frame, so a row can count on having its data by then.
        Assert.Equal(new[] { "init -", "enable Row", "data Row a 0", "init -", "enable Row", "data Row b 1" }, scene.Journal.Take());
        Assert.Equal(new[] { 0, 1 }, seen.Select(s => s.Item2));
        Assert.Equal(new[] { "a", "b" }, seen.Select(s => s.Item1.Data));
        scene.Engine.Step();
        Assert.Equal(new[] { "start Row", "start async Row", "start Row", "start async Row" }, scene.Journal.Take());
    }

    [Fact]
    public void BeforeItsStartAPoolWithoutATemplateSlotShowsNothing()
    {
        // No frame is stepped after creation, so the pool has not started; the update must then
        // pass quietly and leave no copies.
        var pool = scene.CreateItem<UIItemPool>("Pool");

        pool.UpdateList<string, RecordingItem>(["a"]);

        Assert.Empty(pool.ActivityGoPool);
    }

    [Fact]
    public void TheLoopingListSuppliesRowsByIndexAndReusesTheOnesGivenBack()
    {
        var list = scene.CreateItem<UILoopList>("List");
        scene.Engine.Step();
        scene.Journal.Take();
        var scroll = list.SceneObject!.Transform.Find("Scroll")!.GameObject.GetComponent<RecyclingScrollView>()!;

        // Of the 100 entries only the three that fit the viewport get a row.
        list.UpdateList(100);

        // New rows are active from the start, so their first activation is not reported.
        Assert.Equal(new[] { "init -", "row 0", "init -", "row 1", "init -", "row 2" }, scene.Journal.Take());
        Assert.Equal(3, scroll.LiveRowCount);

        list.UpdateList(0);
        Assert.Equal(0, scroll.LiveRowCount);
        Assert.Equal(new[] { "disable Row", "disable Row", "disable Row" }, scene.Journal.Take());
        // The three rows wait beside the template, inactive, under the list.
        Assert.Equal(4, list.SceneObject.Transform.Children.Count(c => c.Name == "Row" && !c.GameObject.ActiveSelf));

        // No init line appears, because the waiting rows are reused. They were inactive, so this
        // time each activation is reported before the row gets its index.
        list.UpdateList(2);
        Assert.Equal(new[] { "enable Row", "row 0", "enable Row", "row 1" }, scene.Journal.Take());
        Assert.Equal(2, scroll.LiveRowCount);
    }

    /// <summary>
    /// The stepped frame lets the pool start, and Take drops the lines written so far, so a test's
    /// journal begins with its own update.
    /// </summary>
    private UIItemPool StartedPool()
    {
        var pool = scene.CreateItem<UIItemPool>("Pool");
        scene.Engine.Step();
        scene.Journal.Take();
        return pool;
    }
}
