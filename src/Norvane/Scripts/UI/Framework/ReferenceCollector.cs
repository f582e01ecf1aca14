using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.Framework;

/// <summary>The reference table of a view or item template: named slots for the objects, components and lists its presenter binds.</summary>
/// <remarks>Only the authored entries are stored; the lookup tables are rebuilt from them every time the component is loaded, and never change afterwards.</remarks>
[TemplateComponent]
public sealed class ReferenceCollector : Component, IIgnoreUIGenCode, IAfterTemplateLoad
{
    // Created once for the class: warnings found off the frame thread are logged through it on the frame thread.
    private static readonly SendOrPostCallback handleInvoke = InvokeMethod;

    [TemplateField]
    private List<ReferenceCollectorData> data = new();

    private SerializableDictionary<string, EngineObject?> dic = new();
    private SerializableDictionary<string, List<EngineObject?>> dicList = new();

    /// <summary>The authored entries, in authored order.</summary>
    public IReadOnlyList<ReferenceCollectorData> Data => (IReadOnlyList<ReferenceCollectorData>?)data ?? Array.Empty<ReferenceCollectorData>();

    /// <summary>The single slot's object when it is a T; none when the key has no single slot or its object is another kind.</summary>
    public T? Get<T>(string key) where T : class => dic.TryGetValue(key, out var found) ? found as T : null;

    /// <summary>A new list with one element per object of the list slot, in authored order (an object that is not a T gives an empty element); none when the key has no list slot.</summary>
    public List<T?>? GetList<T>(string key) where T : class
    {
        if (!dicList.TryGetValue(key, out var objects))
        {
            return null;
        }
        var list = new List<T?>(objects.Count);
        foreach (var item in objects)
        {
            list.Add(item as T);
        }
        return list;
    }

    /// <remarks>Each time the stored entries have been loaded (a template copy or a clone), before the copy wakes: rebuilds both lookup tables, the first entry of a key winning.</remarks>
    public void OnAfterTemplateLoad()
    {
        dic = new SerializableDictionary<string, EngineObject?>();
        dicList = new SerializableDictionary<string, List<EngineObject?>>();
        foreach (var entry in Data)
        {
            if (entry.IsList)
            {
                if (dicList.ContainsKey(entry.Key))
                {
                    HandleException(entry, this);
                    continue;
                }
                dicList.Add(entry.Key, entry.SceneObjectList.ToList());
            }
            else
            {
                if (dic.ContainsKey(entry.Key))
                {
                    HandleException(entry, this);
                    continue;
                }
                dic.Add(entry.Key, entry.SceneObject);
            }
        }
    }

    /// <summary>Warns of a key found twice: at once on the frame thread, otherwise by a post to the frame thread.</summary>
    public static void HandleException(ReferenceCollectorData data, ReferenceCollector collector)
    {
        var context = EngineHost.FrameContext;
        if (context.IsFrameThread)
        {
            LogDuplicate(data, collector);
            return;
        }
        context.Post(handleInvoke, new ExceptionObject(data, collector));
    }

    /// <summary>Logs the warning carried by an <see cref="ExceptionObject"/>; any other state is ignored.</summary>
    public static void InvokeMethod(object? state)
    {
        if (state is ExceptionObject carrier)
        {
            LogDuplicate(carrier.Data, carrier.Collector);
        }
    }

    private static void LogDuplicate(ReferenceCollectorData data, ReferenceCollector collector) =>
        EngineHost.Log.Warning("SceneObject " + collector.GameObject.Name + "上 ReferenceCollector脚本有重复Key: " + data.Key);

    /// <summary>A deferred duplicate-key warning: the entry and the table in which its key was found twice.</summary>
    public sealed class ExceptionObject
    {
        public ExceptionObject(ReferenceCollectorData data, ReferenceCollector collector)
        {
            Data = data;
            Collector = collector;
        }

        public ReferenceCollectorData Data { get; }

        public ReferenceCollector Collector { get; }
    }
}
