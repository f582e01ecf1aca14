using System.Buffers.Binary;
using System.Text.Json;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Video;

/// <summary>A short video: a sequence of equal-sized frames shown at a fixed rate, with an optional audio track.</summary>
/// <remarks>
/// Stored as 4 magic bytes "NVVD", the length of a UTF-8 JSON description (unsigned 32-bit little-endian), the
/// description (<c>width</c>, <c>height</c>, <c>frameRate</c>, <c>frames</c>: the byte length of each PNG frame,
/// <c>audio</c>: the byte length of the WAV track, 0 for none), then the PNG frames and the WAV file. Frames are decoded
/// when the clip loads, so playing copies pixels and decodes nothing.
/// </remarks>
public sealed class VideoClip : Asset
{
    /// <summary>The kind under which bundles store videos.</summary>
    public const string Kind = "video";

    private static ReadOnlySpan<byte> Magic => "NVVD"u8;

    private readonly byte[][] frames;

    private VideoClip(string name, int width, int height, float frameRate, byte[][] frames, AudioClip? audio)
    {
        Name = name;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        this.frames = frames;
        Audio = audio;
    }

    /// <summary>Frame width in pixels.</summary>
    public int Width { get; }

    /// <summary>Frame height in pixels.</summary>
    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    public int FrameCount => frames.Length;

    /// <summary>Seconds the video lasts: its frames at its frame rate.</summary>
    public float Length => frames.Length / FrameRate;

    /// <summary>The audio track, or none.</summary>
    public AudioClip? Audio { get; }

    /// <summary>Number of audio tracks: 1 with audio, else 0.</summary>
    public int AudioTrackCount => Audio is null ? 0 : 1;

    /// <remarks>With its bundle: the audio track goes with the clip.</remarks>
    protected override void DestroySelf()
    {
        Destroy(Audio);
        base.DestroySelf();
    }

    /// <summary>Makes a clip of RGBA frames (rows top to bottom), each width × height × 4 bytes, which it keeps.</summary>
    public static VideoClip Create(string name, int width, int height, float frameRate, IReadOnlyList<byte[]> rgbaFrames, AudioClip? audio = null)
    {
        CheckFormat(name, width, height, frameRate, rgbaFrames.Count);
        var kept = new byte[rgbaFrames.Count][];
        for (var i = 0; i < kept.Length; i++)
        {
            if (rgbaFrames[i].Length != width * height * 4)
            {
                throw new ArgumentException($"Frame {i} of '{name}' does not hold {width} x {height} RGBA pixels.", nameof(rgbaFrames));
            }
            kept[i] = rgbaFrames[i];
        }
        return new VideoClip(name, width, height, frameRate, kept, audio);
    }

    /// <summary>The stored form of a video from its PNG frames and an optional WAV track.</summary>
    public static byte[] Encode(int width, int height, float frameRate, IReadOnlyList<byte[]> pngFrames, byte[]? wav)
    {
        CheckFormat("video", width, height, frameRate, pngFrames.Count);
        using var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteNumber("width", width);
            writer.WriteNumber("height", height);
            writer.WriteNumber("frameRate", frameRate);
            writer.WriteStartArray("frames");
            foreach (var frame in pngFrames)
            {
                writer.WriteNumberValue(frame.Length);
            }
            writer.WriteEndArray();
            writer.WriteNumber("audio", wav?.Length ?? 0);
            writer.WriteEndObject();
        }
        using var output = new MemoryStream();
        output.Write(Magic);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)json.Length);
        output.Write(length);
        json.Position = 0;
        json.CopyTo(output);
        foreach (var frame in pngFrames)
        {
            output.Write(frame);
        }
        if (wav is not null)
        {
            output.Write(wav);
        }
        return output.ToArray();
    }

    /// <summary>Copies frame <paramref name="index"/> into RGBA pixels of the clip's size.</summary>
    public void CopyFrame(int index, Span<byte> rgba) => frames[index].CopyTo(rgba);

    /// <summary>Reads the stored form; anything malformed is an <see cref="InvalidDataException"/> naming the clip.</summary>
    public static VideoClip Decode(string name, byte[] bytes)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new InvalidDataException($"The video '{name}' does not start with 'NVVD'.");
        }
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (length > bytes.Length - 8)
        {
            throw new InvalidDataException($"The video '{name}' is cut short.");
        }
        try
        {
            using var description = JsonDocument.Parse(bytes.AsMemory(8, (int)length));
            var root = description.RootElement;
            var width = root.GetProperty("width").GetInt32();
            var height = root.GetProperty("height").GetInt32();
            var frameRate = root.GetProperty("frameRate").GetSingle();
            var offset = 8 + (int)length;
            var frames = new List<byte[]>();
            foreach (var size in root.GetProperty("frames").EnumerateArray())
            {
                var png = Slice(bytes, ref offset, size.GetInt32(), name);
                if (!SharedImageDecodes.TryDecode(png, out var w, out var h, out var rgba) || w != width || h != height)
                {
                    throw new InvalidDataException($"Frame {frames.Count} of the video '{name}' is not a {width} x {height} image.");
                }
                frames.Add(rgba);
            }
            var audioLength = root.TryGetProperty("audio", out var a) ? a.GetInt32() : 0;
            var audio = audioLength > 0 ? AudioClip.FromWav(name, Slice(bytes, ref offset, audioLength, name)) : null;
            CheckFormat(name, width, height, frameRate, frames.Count);
            return new VideoClip(name, width, height, frameRate, frames.ToArray(), audio);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"The video '{name}' has a malformed description: {e.Message}", e);
        }
    }

    internal static VideoClip Decode(AssetData data) => Decode(data.Name, data.Bytes);

    private static ReadOnlySpan<byte> Slice(byte[] bytes, ref int offset, int size, string name)
    {
        if (size < 0 || size > bytes.Length - offset)
        {
            throw new InvalidDataException($"The video '{name}' is cut short.");
        }
        var span = bytes.AsSpan(offset, size);
        offset += size;
        return span;
    }

    private static void CheckFormat(string name, int width, int height, float frameRate, int frameCount)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The video '{name}' has frames of {width} x {height} pixels.");
        }
        if (!(frameRate > 0f) || float.IsInfinity(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"The video '{name}' needs a frame rate above 0.");
        }
        if (frameCount == 0)
        {
            throw new ArgumentException($"The video '{name}' has no frames.", nameof(frameCount));
        }
    }
}
