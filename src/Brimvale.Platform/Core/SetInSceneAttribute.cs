namespace Brimvale.Platform;

/// <summary>
/// A reference its scene's builder must fill. Nothing reads it at run time; <see cref="SceneWiring"/> lists every
/// such field left empty, so a builder that forgets one fails its scene's test instead of a user's tap.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetInSceneAttribute : Attribute
{
    /// <summary>Set where the field is only needed while its component is enabled; a disabled one is not checked.</summary>
    public bool OnlyWhenEnabled { get; init; }
}
