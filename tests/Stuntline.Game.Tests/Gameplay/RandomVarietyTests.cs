/*
 * Checks the components that vary a scene at random, by predicting their choices. The stage is
 * given a seed, and a second Random with the same seed repeats the draws, so the expected option
 * or texture is known in advance.
 */
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Tests.Support;

namespace Stuntline.Game.Tests.Gameplay;

public class RandomVarietyTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    public void RandomActivateShowsTheSeededChoiceAloneAndChoosesAgainOnEachEnabling(int seed)
    {
        var stage = new StuntStage(seed);
        var options = Enumerable.Range(0, 4).Select(i => stage.Scene.CreateObject($"b{i}")).ToList();
        // Stays in step with the picker only while both draw equally often and with the same
        // bounds, 0 up to 4.
        var same = new Random(seed);

        var picker = stage.Spawn<RandomActivate>("group", r => r.btnsList = options.Cast<GameObject?>().ToList());
        for (int round = 0; round < 5; round++)
        {
            int expected = same.Next(0, options.Count);
            Assert.Equal([options[expected].Name], options.Where(o => o.ActiveSelf).Select(o => o.Name));
            // Switching the component off and on makes it choose again, which uses up one draw per
            // round.
            picker.Enabled = false;
            picker.Enabled = true;
        }
    }

    [Fact]
    public void RandomActivateWithNoChoiceOrAnUnsetChoiceLeavesAllHidden()
    {
        var stage = new StuntStage(5);
        var shown = stage.Scene.CreateObject("shown");
        stage.Spawn<RandomActivate>("empty");

        // Seed 5 picks index 0 of two, which is unset.
        Assert.Equal(0, new Random(5).Next(0, 2));
        stage.Spawn<RandomActivate>("holes", r => r.btnsList = [null, shown]);
        // The object was visible before, so the picker hides the whole list even when its choice
        // is unset.
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void RandomAITextureSetsTheSeededTextureAsMainAndEmissionOnTheSharedMaterial()
    {
        const int seed = 8;
        var stage = new StuntStage(seed);
        var textures = Enumerable.Range(0, 5).Select(i => Texture.FromFile($"t{i}", $"t{i}.png")).ToArray();
        var material = new Material("Rival_Body");
        stage.Spawn<RandomAITexture>("rival", r =>
        {
            r.mat = material;
            r.texArr = textures;
        });
        // The texture is looked for only after a step, once the component has had its chance to
        // run.
        stage.Step();

        var expected = textures[new Random(seed).Next(0, textures.Length)];
        // Read from the material itself, as the component changes the shared one rather than a
        // copy.
        Assert.Same(expected, material.GetTexture(Material.MainTextureProperty));
        Assert.Same(expected, material.GetTexture(Material.EmissionMapProperty));
    }
}
