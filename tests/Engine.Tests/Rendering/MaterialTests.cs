/*
 * Checks how materials store colours, floats and keywords, and when renderers and mesh filters
 * share an asset or own a copy. Reading Material or Mesh gives the component a private copy and
 * makes it the one in use, while SharedMaterial and SharedMesh hand out the instance without
 * copying. The ownership tests therefore put one asset on two components, change it through one
 * and check that the other still has the untouched asset.
 */
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests()
    {
        GameLoop.Reset();
        RenderingState.Reset();
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_BaseColor")]
    [InlineData("_DiffuseColor")]
    public void BaseColourNamesShareOneSlot(string name)
    {
        var material = new Material();
        material.SetColor(name, Color.Red);

        // A write through one of the three names must be readable through the others and through
        // the Color property, so code that uses different names for the base colour stays in step.
        Assert.Equal(Color.Red, material.Color);
        Assert.Equal(Color.Red, material.GetColor("_Color"));
        Assert.Equal(Color.Red, material.GetColor("_BaseColor"));
        Assert.Equal(Color.Red, material.GetColor("_DiffuseColor"));
        Assert.True(material.HasProperty(name));
    }

    [Fact]
    public void PropertiesKeepTheirValuesAndUnknownNamesReadAsDefaults()
    {
        var material = new Material();
        material.SetColor("_EmissionColor", Color.Yellow);
        material.SetFloat("_BlurIntensity", 0.4f);
        material.SetColor("_RimColor", Color.Cyan);

        Assert.Equal(Color.Yellow, material.GetColor("_EmissionColor"));
        Assert.Equal(0.4f, material.GetFloat("_BlurIntensity"));
        // GetBlurAlpha reads the _BlurIntensity value. When that was not set it gives 1, unlike
        // GetFloat, which gives 0 for an unknown name; a 0 here would fade the material out
        // completely.
        Assert.Equal(0.4f, material.GetBlurAlpha());
        Assert.Equal(Color.Cyan, material.GetColor("_RimColor"));
        Assert.True(material.HasProperty("_RimColor"));
        Assert.False(material.HasProperty("_Nothing"));
        Assert.Equal(0f, material.GetFloat("_Nothing"));
        Assert.Equal(Color.Black, material.GetColor("_Nothing"));
        Assert.Equal(1f, new Material().GetBlurAlpha()); // never set: no fading
    }

    [Fact]
    public void EmissionShowsOnlyWhileTheKeywordIsOn()
    {
        var material = new Material();
        material.SetColor(Material.EmissionColorProperty, new Color(1f, 0.5f, 0f));
        Assert.False(material.IsKeywordEnabled("_EMISSION"));
        // The colour is stored already, yet the effective emission stays black until the keyword
        // is on. Switching the keyword off hides the colour again.
        Assert.Equal(Color.Black, material.GetEffectiveEmission());

        material.EnableKeyword("_EMISSION");
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(new Color(1f, 0.5f, 0f), material.GetEffectiveEmission());

        material.DisableKeyword("_EMISSION");
        Assert.Equal(Color.Black, material.GetEffectiveEmission());

        material.EnableKeyword("_NORMALMAP");
        Assert.True(material.IsKeywordEnabled("_NORMALMAP"));
        Assert.False(material.IsKeywordEnabled(""));
    }

    [Fact]
    public void RendererMaterialIsAPrivateCopyMadeOnFirstRead()
    {
        var shared = new Material("Paint") { Color = Color.White, RenderQueue = Material.TransparentQueue };
        shared.EnableKeyword("_EMISSION");
        var first = Renderer("a", shared);
        var second = Renderer("b", shared);

        // This first read makes the copy and puts it on the renderer. It starts with the shared
        // material's values, so the changes below have something to differ from.
        var own = first.Material!;
        own.Color = Color.Red;
        own.DisableKeyword("_EMISSION");

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);          // one copy, kept
        Assert.Same(own, first.SharedMaterial);    // the renderer now draws its copy
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.True(shared.IsKeywordEnabled("_EMISSION"));
        Assert.True(own.IsTransparent);            // the copy carries the queue

        // The assignment drops the renderer's own copy, so the next read of Material has to make a
        // new one from the shared material.
        first.SharedMaterial = shared;             // assigning a shared material again shares it
        Assert.NotSame(own, first.Material);
    }

    [Fact]
    public void MeshFilterMeshIsAPrivateCopyOfTheSharedMesh()
    {
        var shared = MeshBuilder.Box(System.Numerics.Vector3.One);
        var a = new GameObject("a").AddComponent<MeshFilter>();
        var b = new GameObject("b").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        var own = a.Mesh;
        // Emptying the copy is the strongest test of separation: if it shared its arrays with the
        // source, the box would lose its 24 vertices (6 faces of 4) as well.
        own.Clear();

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Equal(24, shared.VertexCount);
        Assert.Same(shared, b.SharedMesh);
        Assert.NotNull(new GameObject("c").AddComponent<MeshFilter>().Mesh); // none shared: a fresh empty mesh
    }

    /// <summary>
    /// Assigns through SharedMaterial, so renderers given the same material start out holding the
    /// same instance.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material material)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
