/*
 * Loads the real art at its smallest scale, hangs sprites on a renderer, a hidden image and a
 * skeleton, then asks for a taller window. The rescale must swap every one of those sprites for
 * one on a new page and report the old pages through Retired. World objects are updated by the
 * Changed handler, which calls RefreshWorld, so it has to be attached before EnsureWindowHeight.
 */
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;
using Siegeward.Game.Scenes;

namespace Siegeward.Game.Tests;

public class SceneArtTests
{
    [Fact]
    public void The_real_art_loads_and_a_rescale_hands_every_holder_its_new_sprite_and_retires_the_old_pages()
    {
        using var log = Engine.Services.Log.Capture();
        var art = GameArt.Load(ArtLibrary.MinScale, cacheFolder: null);
        Assert.False(art.IsPlaceholder);
        Assert.Empty(log.Errors);
        // Copied into a list now, because art.Textures holds other pages after the rescale.
        var firstPages = art.Textures.ToList();

        using var f = new GameFixture(withSceneCard: true);
        // Set after the fixture is built, since headless scenes come with placeholder art.
        GameArt.Current = art;
        var world = f.Host.World;
        var holder = world.CreateObject("Hills").AddComponent<SpriteRenderer>();
        holder.Sprite = art.Get("scenery/hills_far");
        var hidden = world.CreateObject("Hidden");
        var image = hidden.AddComponent<RectTransform>().SceneObject.AddComponent<Image>();
        image.Sprite = art.UiSprite("panel");
        // An inactive object must get its new sprite too, or it would show a retired page once
        // switched on.
        hidden.SetActive(false);
        Assert.NotNull(image.Sprite);
        var rig = new RigLibrary(sprites: art.Find).Get("enemy_zombie");
        var zombie = world.CreateObject("Zombie").AddComponent<Engine.Animation.Skeleton>();
        zombie.Data = rig.Skeleton;
        var head = rig.Skeleton.Attachments.Values.First(a => a.Sprite != null);
        var headSize = head.Sprite!.Size;

        IReadOnlyList<Texture>? retired = null;
        art.Retired += t => retired = t;
        art.Changed += () => art.RefreshWorld(world);
        // A height of 270 is served by the smallest scale, so nothing changes; 540 needs sharper
        // art and triggers the rescale.
        Assert.False(art.EnsureWindowHeight(270));
        Assert.True(art.EnsureWindowHeight(540));

        Assert.Equal(firstPages, retired);
        Assert.Contains(holder.Sprite!.Texture, art.Textures);
        Assert.Contains(image.Sprite!.Texture, art.Textures);
        Assert.DoesNotContain(holder.Sprite.Texture, firstPages);

        Assert.Contains(head.Sprite!.Texture, art.Textures);
        Assert.DoesNotContain(head.Sprite.Texture, firstPages);
        // About the same picture size: only whole-pixel rounding differs between the two scales.
        Assert.InRange(MathF.Abs(headSize.X - head.Sprite.Size.X), 0f, 0.05f);
        // The skeleton data stays the same object; only the sprites on its attachments are
        // replaced.
        Assert.Same(rig.Skeleton, zombie.Data);

        // Same world size at any sharpness.
        Assert.Equal(19.2f, holder.Sprite.Size.X, 2);
    }
}
