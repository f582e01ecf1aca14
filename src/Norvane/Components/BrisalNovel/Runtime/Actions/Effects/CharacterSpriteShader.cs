using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Effects;

/// <summary>The sprites of the characters now on stage, as the character sprite-shader actions read and write them.</summary>
internal static class CharacterSpriteShader
{
    /// <summary>The material of the first active sprite renderer on or under the first character host; null without a stage, hosts or sprite.</summary>
    public static Material? FirstMaterial(Stage? stage) =>
        stage is { CharacterHosts.Count: > 0 } && stage.CharacterHosts[0].Transform.GetComponentInChildren<SpriteRenderer>() is { } renderer
            ? renderer.Material
            : null;

    /// <summary>Sets the float on every active sprite renderer of every character host, gathered now, so newcomers are written and leavers are not.</summary>
    public static void SetFloat(Stage? stage, string name, float value)
    {
        if (stage is null)
        {
            return;
        }
        foreach (var host in stage.CharacterHosts)
        {
            foreach (var renderer in host.Transform.GetComponentsInChildren<SpriteRenderer>())
            {
                var material = renderer.Material!;
                material.EnableKeyword(SpriteEffects.Keyword);
                material.SetFloat(name, value);
            }
        }
    }
}
