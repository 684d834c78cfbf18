using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>Mirrors the wheel's picture when the scene starts; the wheel mirrors it back when it spins.</summary>
public sealed class flipWheelSprite : Component
{
    public SpriteRenderer? sprite;

    protected override void Start()
    {
        if (sprite is not null) sprite.FlipX = !sprite.FlipX;
    }
}
