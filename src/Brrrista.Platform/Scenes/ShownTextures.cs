/*
 * Collects the distinct textures that scenes refer to by walking each root's object tree
 * depth-first, parent before children, with all scenes adding to one set.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Scenes;

/// <summary>The textures the graphics of scenes show: their sprites' (a button's other looks too) and their raw images'.</summary>
internal static class ShownTextures
{
    public static HashSet<Texture> Of(params ReadOnlySpan<Scene> scenes)
    {
        // Compared by identity, so two sprites on the same texture object give one entry, and
        // separate texture objects stay separate.
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        void Add(Sprite? s)
        {
            if (s is not null) textures.Add(s.Texture);
        }
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Image i: Add(i.Sprite); break;
                    case SpriteRenderer r: Add(r.Sprite); break;
                    // A raw image without a texture fails this pattern and adds nothing.
                    case RawImage { Texture: { } t }: textures.Add(t); break;
                    case ParticleEffect p: Add(p.Sprite); break;
                    // Either look may be null, which Add skips.
                    case Button b: Add(b.PressedSprite); Add(b.DisabledSprite); break;
                }
            }
            // Nothing here tests whether an object is active or visible before descending.
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var scene in scenes)
            foreach (var root in scene.Roots) Walk(root);
        return textures;
    }
}
