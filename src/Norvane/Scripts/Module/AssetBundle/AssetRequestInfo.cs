using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security;
using Norvane.Engine.Tasks;

namespace Norvane.Asset;

/// <summary>One asset asked of a traced bundle: how often it is held, its longest load, its type and the call stack of its latest load.</summary>
public sealed class AssetRequestInfo
{
    private static readonly string TaskNamespace = typeof(FrameTask).Namespace!;
    private static int lastId;
    private static volatile bool displayFileNames = true;

    private StackFrame? headLineStackFrame;

    internal AssetRequestInfo(string bundleName, string assetName)
    {
        Id = Interlocked.Increment(ref lastId);
        BundleName = bundleName;
        AssetName = assetName;
    }

    /// <summary>Unique in the process, counted from 1.</summary>
    public int Id { get; }

    public string BundleName { get; }

    public string AssetName { get; }

    /// <summary>Traced loads minus traced unloads.</summary>
    public uint RefCount { get; internal set; }

    /// <summary>The longest traced load, in milliseconds.</summary>
    public long LoadTime { get; internal set; }

    /// <summary>The type the asset was last asked for as.</summary>
    public Type? AssetType { get; internal set; }

    /// <summary>The call stack of the latest traced load.</summary>
    public StackTrace? StackTrace { get; private set; }

    /// <summary>False for good once the platform refused file information for a frame.</summary>
    internal static bool DisplayFileNames
    {
        get => displayFileNames;
        set => displayFileNames = value;
    }

    /// <summary>Keeps the call stack and picks its headline frame: the innermost one in game code outside the bundle layer and the task library.</summary>
    public void SetStackTrace(StackTrace stackTrace)
    {
        ArgumentNullException.ThrowIfNull(stackTrace);
        StackTrace = stackTrace;
        headLineStackFrame = FindHeadlineFrame(stackTrace);
    }

    /// <summary>The source file of the headline frame; null when it is not known or the platform does not tell.</summary>
    public string? GetFilename()
    {
        if (!HasFileInfo(out var frame))
        {
            return null;
        }
        try
        {
            return frame.GetFileName();
        }
        catch (Exception e) when (e is NotSupportedException or SecurityException)
        {
            displayFileNames = false;
            return null;
        }
    }

    /// <summary>The source line of the headline frame; -1 when it is not known or the platform does not tell.</summary>
    public int GetFileLineNumber()
    {
        if (!HasFileInfo(out var frame))
        {
            return -1;
        }
        try
        {
            return frame.GetFileLineNumber();
        }
        catch (Exception e) when (e is NotSupportedException or SecurityException)
        {
            displayFileNames = false;
            return -1;
        }
    }

    /// <summary>The source file from its last "Assets\" folder on; empty when there is none or the path starts with it.</summary>
    public string GetScriptAssetPath()
    {
        var file = GetFilename();
        if (string.IsNullOrEmpty(file))
        {
            return "";
        }
        var at = file.LastIndexOf("Assets\\", StringComparison.Ordinal);
        return at > 0 ? file[at..] : "";
    }

    /// <summary>One line naming the headline frame: type and method, with the file and line when known, else the code offset when known.</summary>
    public string GetHeadline()
    {
        var frame = headLineStackFrame;
        if (frame is null)
        {
            return "";
        }
        var method = frame.GetMethod();
        var typeName = method?.DeclaringType?.FullName;
        var methodName = method?.Name;
        var file = GetFilename();
        if (!string.IsNullOrEmpty(file))
        {
            // Either separator: the recorded path may come from another platform.
            var name = file[(file.LastIndexOfAny(['/', '\\']) + 1)..];
            return string.Format(CultureInfo.InvariantCulture, "{0}.{1} (at {2}:{3})", typeName, methodName, name, GetFileLineNumber());
        }
        var offset = frame.GetILOffset();
        return offset == StackFrame.OFFSET_UNKNOWN
            ? typeName + "." + methodName
            : string.Format(CultureInfo.InvariantCulture, "{0}.{1}(offset: {2})", typeName, methodName, offset);
    }

    private bool HasFileInfo([NotNullWhen(true)] out StackFrame? frame)
    {
        frame = headLineStackFrame;
        return frame is not null && displayFileNames && frame.GetILOffset() != StackFrame.OFFSET_UNKNOWN;
    }

    private static StackFrame? FindHeadlineFrame(StackTrace stackTrace)
    {
        var frames = stackTrace.GetFrames();
        if (frames.Length == 0)
        {
            return null;
        }
        foreach (var frame in frames)
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type is null)
            {
                continue;
            }
            var ns = type.Namespace;
            if (ns is null || (ns.Contains("Norvane", StringComparison.Ordinal)
                && !ns.Contains("Norvane.Asset", StringComparison.Ordinal)
                && !ns.Contains(TaskNamespace, StringComparison.Ordinal)))
            {
                return frame;
            }
        }
        return frames[0];
    }
}
