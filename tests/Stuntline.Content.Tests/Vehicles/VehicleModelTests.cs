/*
 * Checks the car models and liveries made for the garage's designs: which parts take paint, how
 * far parts are simplified for distance, and whether cars share state they should not. The tests
 * build a car into an empty scene from Stage and then inspect its child renderers, telling the
 * parts apart by object name. Renaming a part in the model builder therefore breaks tests here
 * even if the car looks the same.
 */
using System.Numerics;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;

namespace Stuntline.Content.Tests.Vehicles;

public sealed class VehicleModelTests
{
    /// <summary>
    /// Theories receive an index into VehicleDesigns.All, so a design added to that list is covered
    /// without touching the tests.
    /// </summary>
    public static TheoryData<int> Designs => [.. Enumerable.Range(0, VehicleDesigns.All.Count)];

    /// <summary>
    /// The scene is loaded directly and no frame is stepped: the tests need objects to build on,
    /// not a running simulation.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) Stage()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("Stage", _ => { }));
        return (host, host.Scenes.LoadSceneNow("Stage"));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Retexturing_a_car_paints_its_body_and_leaves_glass_trim_wheels_and_lamps_alone(int index)
    {
        var design = VehicleDesigns.All[index];
        var (_, scene) = Stage();
        var car = scene.CreateObject("Car");
        var model = VehicleModelBuilder.Build(car, design);
        var livery = LiveryTextures.For(design)[1];

        Helper.SetTextures(car, livery);

        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        var painted = renderers.Where(r => r.DrawMaterials[0].MainTexture == livery).Select(r => r.Name).ToList();
        // Comparing the whole list means that exactly one renderer may carry the livery; a second
        // painted part fails even if it is also called "Body".
        Assert.Equal(["Body"], painted);
        Assert.All(renderers, r => r.Mesh!.Validate());
        Assert.Equal(4, model.Wheels.Length);
        Assert.All(model.Wheels, w => Assert.Contains(w.GetComponentsInChildren<MeshRenderer>(), r => r.Name == "Rim"));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Far_wheels_trim_and_lamps_have_stand_ins_of_under_half_the_vertices_within_their_stated_error(int index)
    {
        var design = VehicleDesigns.All[index];
        var (_, scene) = Stage();
        var car = scene.CreateObject("Car");
        VehicleModelBuilder.Build(car, design);
        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        var coarsened = renderers.Where(r => r.Mesh!.Coarse != null).ToList();

        // Distinct keeps first-seen order and folds the four wheels' tyres and rims into one name
        // each. The list therefore fixes the order of the parts as well, and shows that the body
        // has no coarser mesh.
        Assert.Equal(["Trim", "Head Lamps", "Tail Lamps", "Tyre", "Rim"], coarsened.Select(r => r.Name).Distinct());
        // The limit applies to the car's total, not to each part: 1000 full vertices allow 500
        // coarse ones, however they are divided.
        Assert.True(2 * coarsened.Sum(r => r.Mesh!.Coarse!.VertexCount) <= coarsened.Sum(r => r.Mesh!.VertexCount));
        foreach (var part in coarsened)
        {
            var full = part.Mesh!;
            var coarse = full.Coarse!;
            coarse.Validate();
            // Neither outline reaches past the other by more than the error the renderer is told.
            float slack = full.CoarseError + 1e-4f;
            // Compares the minimum corners here and the maximum corners below. The extra 1e-4 in
            // `slack` absorbs float rounding.
            Assert.True(Widest(coarse.Bounds.Min - full.Bounds.Min) <= slack, $"{full.Bounds} against {coarse.Bounds}");
            Assert.True(Widest(coarse.Bounds.Max - full.Bounds.Max) <= slack, $"{full.Bounds} against {coarse.Bounds}");
        }
    }

    /// <summary>
    /// Largest absolute component, so (-0.02, 0.01, 0) gives 0.02 and a shift either way along an
    /// axis counts.
    /// </summary>
    private static float Widest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_car_built_without_full_detail_lets_the_renderer_coarsen_it(bool fullDetail)
    {
        var (_, scene) = Stage();
        var car = scene.CreateObject("Car");
        VehicleModelBuilder.Build(car, VehicleDesigns.Kestrel, fullDetail);

        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(fullDetail, r.FullDetail));
    }

    [Fact]
    public void Painting_one_car_leaves_another_of_the_same_model_as_it_was()
    {
        var (_, scene) = Stage();
        var first = scene.CreateObject("First");
        var second = scene.CreateObject("Second");
        VehicleModelBuilder.Build(first, VehicleDesigns.Kestrel);
        VehicleModelBuilder.Build(second, VehicleDesigns.Kestrel);
        // Taken before the first car is painted, so that the check below can show the second still
        // has the same texture instance.
        var before = Body(second).MainTexture;

        Helper.SetColors(first, Color.Green);

        Assert.Equal(Color.Green, Body(first).Color);
        // If both cars used one material, painting the first would turn this one green as well.
        // The check needs a design whose own colour is not Color.Green.
        Assert.NotEqual(Color.Green, Body(second).Color);
        Assert.Same(before, Body(second).MainTexture);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Each_car_has_several_different_liveries(int index)
    {
        var textures = LiveryTextures.For(VehicleDesigns.All[index]);
        Assert.True(textures.Length >= 3);
        // Samples a single pixel, index 64 in row 40, from each livery and requires all the values
        // to differ. Liveries that differ only elsewhere would fail.
        Assert.Equal(textures.Length, textures.Select(t => t.Pixels![LiveryTextures.Width * 40 + 64]).Distinct().Count());
        // A second call must return the same texture instance, not a fresh copy.
        Assert.Same(textures[0], LiveryTextures.For(VehicleDesigns.All[index])[0]);
    }

    private static Material Body(Stuntline.Engine.Core.GameObject car) =>
        car.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == "Body").DrawMaterials[0];
}
