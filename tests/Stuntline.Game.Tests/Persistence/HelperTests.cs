/*
 * Paints vehicles built from one small template and reads their materials back. Helper picks
 * materials by the text "_Body" in their names, with case counting, and walks the active children
 * as well as the vehicle itself.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Tests.Persistence;

public sealed class HelperTests
{
    /// <summary>
    /// The names cover both outcomes: "Rival_Body" and "Carbon_BodyKit" match, "Wheel" and
    /// "spoiler_body" do not. "Hidden_Body" matches by name but sits on an inactive child, so it
    /// must keep its colour.
    /// </summary>
    private static readonly ObjectTemplate Rival = new("Rival", car =>
    {
        car.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Rival_Body"), new Material("Wheel")];
        car.CreateChild("Spoiler").AddComponent<MeshRenderer>().SharedMaterials = [new Material("Carbon_BodyKit"), new Material("spoiler_body")];
        var hidden = car.CreateChild("Hidden");
        hidden.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Hidden_Body")];
        hidden.SetActive(false);
    });

    private static (HeadlessHost Host, Scene Scene) Stage()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("Stage", _ => { }));
        return (host, host.Start());
    }

    /// <summary>
    /// An empty path means the vehicle itself. A path that finds no child fails the test with a
    /// null reference.
    /// </summary>
    private static Color ColorOf(Stuntline.Engine.Core.GameObject car, string path, int material) =>
        (path == "" ? car : car.Transform.Find(path)!.GameObject).GetComponent<MeshRenderer>()!.Materials[material].Color;

    [Fact]
    public void SetColorsPaintsOnlyActiveBodyMaterialsOfThatVehicle()
    {
        var (_, scene) = Stage();
        var a = scene.Instantiate(Rival);
        var b = scene.Instantiate(Rival);
        // The second vehicle comes from the same template, so paint that leaked through a shared
        // material would change this colour.
        var before = ColorOf(b, "", 0);

        Helper.SetColors(a, Color.Red);

        Assert.Equal(Color.Red, ColorOf(a, "", 0));
        Assert.Equal(Color.Red, ColorOf(a, "Spoiler", 0)); // "_Body" inside a longer word
        Assert.NotEqual(Color.Red, ColorOf(a, "", 1));
        Assert.NotEqual(Color.Red, ColorOf(a, "Spoiler", 1)); // lower-case letters do not count
        Assert.NotEqual(Color.Red, a.Transform.Find("Hidden")!.GameObject.GetComponent<MeshRenderer>()!.Materials[0].Color);
        Assert.Equal(before, ColorOf(b, "", 0));
    }

    [Fact]
    public void SetTexturesSetsTheMainTextureOfBodyMaterials()
    {
        var (_, scene) = Stage();
        var car = scene.Instantiate(Rival);
        var paint = Texture.Solid("Stripes", Color.White);

        Helper.SetTextures(car, paint);

        var own = car.GetComponent<MeshRenderer>()!.Materials;
        Assert.Same(paint, own[0].GetTexture(Material.MainTextureProperty));
        Assert.Null(own[1].MainTexture);
    }
}
