using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Themes;

namespace Loomfall.Board;

/// <summary>
/// The bursts a card gives off when it locks: one particle object per suit picture on the board's front layer,
/// each holding its particle system (named as the completion state looks them up), made the first time one is asked for.
/// </summary>
public static class CardParticles
{
    /// <summary>Screen pixels per unit of a burst's sizes and speeds (the units the start values are given in).</summary>
    public const float PixelsPerUnit = 192f;

    /// <summary>Particle object, its system, and the "scene" picture it throws.</summary>
    public static readonly (string Name, string Son, string Sprite)[] Kinds =
    [
        ("Particle_a", "Particlea", "particle_spade"),
        ("Particle_h", "Particleh", "particle_heart"),
        ("Particle_m", "Particlem", "particle_club"),
        ("Particle_m2", "Particlem2", "particle_club_green"),
        ("Particle_f", "Particlef", "particle_diamond"),
        ("Particle_f2", "Particlef2", "particle_diamond_blue"),
    ];

    /// <summary>The particle system of object <paramref name="name"/> with system <paramref name="systemName"/>, making the objects when missing.</summary>
    public static ParticleSystem? Find(Game game, string name, string systemName)
    {
        Node? particle = game.Node.FindDeep(name) ?? Create(game, name);
        return particle?.FindChild(systemName)?.GetComponent<ParticleSystem>();
    }

    private static Node? Create(Game game, string name)
    {
        int k = Array.FindIndex(Kinds, x => x.Name == name);
        if (k < 0)
        {
            return null;
        }

        ResourceManager? resources = game.Stage?.GetService<ResourceManager>();
        (string _, string son, string sprite) = Kinds[k];
        Node particle = game.CardLayer.CreateChild(name);
        particle.LocalScale = new Vector3(PixelsPerUnit, PixelsPerUnit, 1f);
        Node system = particle.CreateChild(son);
        system.AddComponent(new ParticleSystem
        {
            Sprite = resources?.GetSceneSprite(sprite),
            Random = new Random(0x5EED + k),
            Gravity = 0.25f,
        });
        return particle;
    }
}
