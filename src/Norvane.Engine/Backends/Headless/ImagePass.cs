using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Headless;

/// <summary>One shader pass over a whole picture as the headless backend saw it: the picture read, the target written, the shader and its float values then.</summary>
public sealed record ImagePass(RenderTexture Source, RenderTexture? Destination, string Shader, IReadOnlyDictionary<string, float> Floats);
