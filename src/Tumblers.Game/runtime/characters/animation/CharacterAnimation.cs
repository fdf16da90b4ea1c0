namespace GameWorld.Characters;

/// <summary>One clip a character can play: the role it fills and where its frames lie in the baked textures.</summary>
public sealed class CharacterAnimation
{
    public CharacterAnimationType type;

    public AnimationTextureSlice slice;

    /// <summary>The source clip's name, which the clip-player mode cross-fades to.</summary>
    public string clip;

    public CharacterAnimation(CharacterAnimationType type, string clip, AnimationTextureSlice slice = default)
    {
        ArgumentNullException.ThrowIfNull(type);
        this.type = type;
        this.clip = clip;
        this.slice = slice;
    }

    /// <summary>Where a clip's frames lie: V coordinates in its own baked texture and, once packed, in the atlas.</summary>
    public struct AnimationTextureSlice
    {
        public float startFrame;
        public float endFrame;

        /// <summary>The clip's length in seconds.</summary>
        public float duration;

        public bool loop;
        public float atlasStartFrame;
        public float atlasEndFrame;
        public float atlasVertexOffset;

        /// <summary>The first and end V coordinates playback reads: the atlas's once the clip is packed, else its own texture's.</summary>
        public readonly (float Start, float End) PlayedRange =>
            atlasStartFrame == atlasEndFrame ? (startFrame, endFrame) : (atlasStartFrame, atlasEndFrame);
    }

    public override string ToString() => clip;
}
