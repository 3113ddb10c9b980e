namespace Waketrail.Engine.Animation;

/// <summary>
/// Something that shows sprite frames (a sprite renderer, a UI image). Sprite-frame tracks of animation clips call it
/// with the frame's key as written in the clip (a sprite's resource reference) only when the shown frame changes;
/// the renderer resolves and caches the sprite.
/// </summary>
public interface ISpriteFrameTarget
{
    void SetSpriteFrame(string frameKey);
}
