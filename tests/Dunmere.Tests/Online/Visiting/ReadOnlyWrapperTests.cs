/*
 * Tests ReadOnlyWrapper, which makes one scene object look like another by copying its grid
 * footprint, sprite settings and animator state without its behaviour. A single wrapper is put
 * around three sources in a row: one with everything, one with only a grid tile and one without
 * even that. The order matters, because each step checks what is left over from the step before.
 */
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Online.Visiting;

public class ReadOnlyWrapperTests
{
    [Fact]
    public void The_wrapper_takes_footprint_sprite_and_animation_of_each_source_and_drops_what_a_source_lacks()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        var wrapperObject = new SceneObject("Wrapper");
        GridTile tile = wrapperObject.AddComponent<GridTile>();
        ReadOnlyWrapper wrapper = wrapperObject.AddComponent<ReadOnlyWrapper>();
        // The wrapper writes only into the parts it is handed, so the tile, both renderers and the
        // animator are linked before the first WrapAround.
        wrapper.tile = tile;
        wrapper.mainSprite = new SceneObject("Main", wrapperObject.Transform).AddComponent<SpriteRenderer>();
        wrapper.bottomSprite = new SceneObject("Bottom", wrapperObject.Transform).AddComponent<SpriteRenderer>();
        wrapper.mainAnimator = wrapperObject.AddComponent<Animator>();

        var animated = new SceneObject("Windmill");
        GridTile source = animated.AddComponent<GridTile>();
        (source.gridSizeU, source.gridSizeV, source.orderOffset, source.canMirror) = (2, 3, 5, false);
        source.spriteRenderer = new SceneObject("S", animated.Transform).AddComponent<SpriteRenderer>();
        source.spriteRenderer.Color = new Color(1f, 0.5f, 0.5f, 1f);
        Animator sourceAnimator = animated.AddComponent<Animator>();
        // Set to true so that the copy can be told from a default, and so that the next source has
        // something to clear.
        sourceAnimator.UseUnscaledTime = true;

        wrapper.WrapAround(animated);
        Assert.Equal((2, 3, 5, false), (tile.gridSizeU, tile.gridSizeV, tile.orderOffset, tile.canMirror));
        Assert.True(wrapper.mainSprite.Enabled && wrapper.mainAnimator.Enabled && wrapper.mainAnimator.UseUnscaledTime);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), wrapper.mainSprite.Color);
        // The windmill has no bottom renderer, so the wrapper's own must be switched off rather
        // than left empty but drawing.
        Assert.False(wrapper.bottomSprite.Enabled);

        // The rock has neither sprite nor animator. Anything still enabled, tinted or unscaled
        // after this call would be left from the windmill.
        var plain = new SceneObject("Rock");
        plain.AddComponent<GridTile>().gridSizeU = 1;
        wrapper.WrapAround(plain);
        Assert.False(wrapper.mainAnimator.Enabled || wrapper.mainAnimator.UseUnscaledTime || wrapper.mainSprite.Enabled);
        Assert.Equal(Color.White, wrapper.mainSprite.Color);

        // A template without a grid tile leaves the wrapper as it was.
        wrapper.WrapAround(new SceneObject("NoTile"));
        // The 1 is the rock's width. A reset or a half-done copy would have changed it.
        Assert.Equal(1, tile.gridSizeU);
    }
}
