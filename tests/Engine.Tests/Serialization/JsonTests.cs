/*
 * Tests the Json class, which turns plain records into text and back through their members. The
 * record types come first and serve as fixtures; most have defaults other than zero, so a kept
 * default can be told from a cleared value. The tests then cover the exact text written, round
 * trips, tolerant reading and outright failure. Reading treats damage in two ways: a bad value
 * inside well-formed text is skipped with a warning, while malformed text or an unsuitable root
 * gives an error and changes nothing. Both are observed through the capturing log sink that the
 * constructor installs.
 */
using System.Globalization;
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Serialization;

namespace Drift.Engine.Tests.Serialization;

/// <summary>
/// Gravel is 5 although it is the second name, so text that held its position instead of its value
/// would show up.
/// </summary>
public enum Surface { Asphalt, Gravel = 5 }

public class WheelRecord
{
    public string name = "wheel";
    public float radius = 0.35f;
    public Vector3 offset = new(1f, 0f, 2f);
}

public struct Tuning
{
    public float camber;
    public int level;
}

/// <summary>
/// Holds one member of nearly every supported kind, along with some that must stay out of the text.
/// The defaults matter: the tests for missing keys and bad values expect them to survive.
/// </summary>
public class CarRecord
{
    public string carName = "default";
    public int coins = 100;
    public long lifetimePoints;
    public float gripScale = 1.25f;
    public double torque = 410.5;
    public bool unlocked;
    public Surface surface = Surface.Gravel;
    public Vector2 uv;
    public Vector3 position;
    public Vector4 tint;
    public Quaternion rotation = Quaternion.Identity;
    public Color paint = Color.Red;
    public int[] levels = { 1, 2 };
    public List<WheelRecord> wheels = new();
    public WheelRecord spare = new();
    public Tuning tuning = new() { camber = -1.5f, level = 2 };
    public byte decal = 3;
    public int Level { get; set; } = 3;
    /// <summary>
    /// This property has no setter, so reading could not restore it. It is left out of the text, as
    /// are the private, [NonSerialized] and readonly fields below.
    /// </summary>
    public int Doubled => coins * 2;
    private int hidden = 7;
    [NonSerialized] public int runtimeOnly = 5;
    public readonly int fixedValue = 9;

    public int Hidden => hidden;
}

/// <summary>
/// Small enough to compare its whole text. The property D stands between fields, to pin the order
/// of mixed members.
/// </summary>
public class SmallRecord
{
    public int a = 1;
    public float b = 0.1f;
    public string? c = "x";
    public int D { get; set; } = 4;
    public Vector3 v = new(1f, 2f, 3f);
    public Surface s = Surface.Gravel;
    public Color col = new(0.5f, 0.25f, 1f, 1f);
}

public class BaseRecord { public int first = 1; }
public class DerivedRecord : BaseRecord { public int second = 2; }

/// <summary>
/// Can point back to itself through next, which makes it the fixture for null links and cycles.
/// </summary>
public class Node
{
    public int id;
    public Node? next;
}

public class CurvePreset
{
    public AnimationCurve steering = AnimationCurve.Linear(0f, 1f, 200f, 0.2f);
}

/// <summary>
/// Only template can be written. The scene references and the dictionary must be passed over
/// without spoiling the rest.
/// </summary>
public class SpawnRecord
{
    public string template = "car";
    public GameObject? instance;
    public Transform? point;
    public Dictionary<string, int> unsupported = new();
}

/// <summary>
/// Arrays and lists of numbers, vectors, rotations and colours. All start empty, so every item seen
/// after reading came from the text.
/// </summary>
public class MeshRecord
{
    public Vector3[] vertices = [];
    public List<Vector3> normals = new();
    public Vector2[] uv = [];
    public float[] weights = [];
    public List<int> triangles = new();
    public Quaternion[] rotations = [];
    public Color[] colors = [];
}

public class FloatRecord { public float f; public double d; }

public class JsonTests
{
    /// <summary>
    /// A new sink for each test, since xUnit creates the class anew, so counts of errors and
    /// warnings start at zero.
    /// </summary>
    private readonly CapturingLogSink log = new();

    public JsonTests() => Log.Sink = log;

    [Fact]
    public void ToJsonWritesMembersInDeclarationOrder()
    {
        // D comes between c and v, just as in the class, the enum is written as its number 5, and
        // the vector and colour become objects with named components.
        Assert.Equal(
            "{\"a\":1,\"b\":0.1,\"c\":\"x\",\"D\":4,\"v\":{\"x\":1,\"y\":2,\"z\":3},\"s\":5,\"col\":{\"r\":0.5,\"g\":0.25,\"b\":1,\"a\":1}}",
            Json.ToJson(new SmallRecord()));
        // Members of the base class come before those of the derived class.
        Assert.Equal("{\"first\":1,\"second\":2}", Json.ToJson(new DerivedRecord()));
        Assert.Contains("\n", Json.ToJson(new SmallRecord(), pretty: true));
    }

    [Fact]
    public void ToJsonSkipsComputedPrivateNonSerializedAndReadonlyMembers()
    {
        string text = Json.ToJson(new CarRecord());
        foreach (string skipped in new[] { "Doubled", "hidden", "runtimeOnly", "fixedValue" }) Assert.DoesNotContain(skipped, text);
        Assert.Contains("\"Level\":3", text);
    }

    [Fact]
    public void RoundTripKeepsEveryKindOfValue()
    {
        // Every value set here differs from the CarRecord default, so a member lost on the way
        // cannot pass unnoticed. The name needs escaping and has a non-ASCII letter, the points
        // exceed the int range, and 0.1f + 0.2f needs all its digits.
        var car = new CarRecord
        {
            carName = "Drifter \"X\" ü",
            coins = -42,
            lifetimePoints = 9_000_000_000L,
            gripScale = 0.1f + 0.2f,
            torque = Math.PI,
            unlocked = true,
            surface = Surface.Asphalt,
            uv = new Vector2(0.5f, -2f),
            position = new Vector3(1e-8f, 3e7f, -0.333333f),
            tint = new Vector4(1f, 2f, 3f, 4f),
            rotation = VectorMath.Euler(10f, 20f, 30f),
            paint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            levels = new[] { 5, 4, 3 },
            wheels = { new WheelRecord { name = "front", radius = 0.4f }, new WheelRecord() },
            spare = new WheelRecord { name = "spare", offset = new Vector3(0f, -1f, 0f) },
            tuning = new Tuning { camber = 2.5f, level = 5 },
            decal = 200,
            Level = 4,
        };

        CarRecord? back = Json.FromJson<CarRecord>(Json.ToJson(car));

        Assert.NotNull(back);
        Assert.Equal(car.carName, back.carName);
        Assert.Equal(car.coins, back.coins);
        Assert.Equal(car.lifetimePoints, back.lifetimePoints);
        Assert.Equal(car.gripScale, back.gripScale);
        Assert.Equal(car.torque, back.torque);
        Assert.True(back.unlocked);
        Assert.Equal(Surface.Asphalt, back.surface);
        Assert.Equal(car.uv, back.uv);
        Assert.Equal(car.position, back.position);
        Assert.Equal(car.tint, back.tint);
        Assert.Equal(car.rotation, back.rotation);
        Assert.Equal(car.paint, back.paint);
        Assert.Equal(car.levels, back.levels);
        // The second wheel was written with its defaults, so its name must come back as "wheel".
        Assert.Equal(new[] { "front", "wheel" }, back.wheels.ConvertAll(w => w.name));
        Assert.Equal(0.4f, back.wheels[0].radius);
        Assert.Equal(new Vector3(1f, 0f, 2f), back.wheels[1].offset);
        Assert.Equal("spare", back.spare.name);
        Assert.Equal(car.tuning, back.tuning);
        Assert.Equal(200, back.decal);
        Assert.Equal(4, back.Level);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(16777217f)]
    [InlineData(123456.789f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTripExactly(float value)
    {
        // The division is done in double precision, so d usually has digits that a float could not
        // hold and would show any narrowing.
        var record = new FloatRecord { f = value, d = value / 3.0 };
        string text = Json.ToJson(record);
        FloatRecord? back = Json.FromJson<FloatRecord>(text);
        Assert.NotNull(back);
        // Comparing bits lets NaN match itself and reveals a difference in the last place.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(record.d, back.d);
        // NaN and the infinities have no JSON number form, so the text is checked for finite
        // values only. "R" gives text that parses back to the same float.
        if (float.IsFinite(value)) Assert.Contains(value.ToString("R", CultureInfo.InvariantCulture), text);
    }

    [Fact]
    public void CommaDecimalCultureStillWritesAndReadsDots()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // The culture applies to code that runs after this point, so the finally block must
            // restore it even when an assertion fails.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("0,5", 0.5f.ToString(CultureInfo.CurrentCulture)); // the culture really uses commas
            string text = Json.ToJson(new FloatRecord { f = 0.5f, d = 1234.25 });
            Assert.Equal("{\"f\":0.5,\"d\":1234.25}", text);
            FloatRecord? back = Json.FromJson<FloatRecord>(text);
            Assert.Equal(0.5f, back!.f);
            Assert.Equal(1234.25, back.d);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ReadingMissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // The unknown key holds nested data that must be skipped whole. The spare object names
        // only radius, so it is filled on top of the default wheel, which keeps its name.
        CarRecord? car = Json.FromJson<CarRecord>("{\"coins\":5,\"nonsense\":{\"deep\":[1,2]},\"spare\":{\"radius\":1}}");
        Assert.NotNull(car);
        Assert.Equal(5, car.coins);
        Assert.Equal("default", car.carName);
        Assert.Equal(1.25f, car.gripScale);
        Assert.Equal(Color.Red, car.paint);
        Assert.Equal(new[] { 1, 2 }, car.levels);
        Assert.Equal(1f, car.spare.radius);
        Assert.Equal("wheel", car.spare.name);
        Assert.Equal(3, car.Level);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ReadingWrongValueTypesAreSkippedWithWarning()
    {
        // The text is well formed, so each bad value is dropped on its own. Coins keeps 100, but
        // the "x" in levels becomes 0, because the array is built anew and item 1 has no earlier
        // value. A whole number is accepted for a float, and an enum may be given by name although
        // it is written as a number.
        CarRecord? car = Json.FromJson<CarRecord>(
            "{\"coins\":\"many\",\"gripScale\":2,\"decal\":300,\"levels\":[1,\"x\",3],\"position\":{\"x\":1,\"y\":\"up\"},\"surface\":\"Asphalt\"}");
        Assert.NotNull(car);
        Assert.Equal(100, car.coins);
        Assert.Equal(2f, car.gripScale);
        Assert.Equal(3, car.decal); // 300 does not fit a byte
        Assert.Equal(new[] { 1, 0, 3 }, car.levels);
        Assert.Equal(new Vector3(1f, 0f, 0f), car.position);
        Assert.Equal(Surface.Asphalt, car.surface);
        // A warning names the place of the bad value: type and member, array index or vector
        // component.
        Assert.Contains(log.Warnings, w => w.Contains("CarRecord.coins"));
        Assert.Contains(log.Warnings, w => w.Contains("levels[1]"));
        Assert.Contains(log.Warnings, w => w.Contains("position.y"));
    }

    /// <summary>
    /// Covers missing, blank, cut-off and non-JSON text, and also valid JSON whose root is an array
    /// or a number, which cannot fill a CarRecord.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"coins\":}")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("{\"coins\":1} trailing")]
    public void MalformedTextFailsWithErrorAndChangesNothing(string? text)
    {
        Assert.False(Json.TryFromJson(text, out CarRecord? value));
        Assert.Null(value);
        Assert.Null(Json.FromJson<CarRecord>(text));
        var target = new CarRecord { coins = 77 };
        // In the last case coins can be read before the stray text is met, yet the target keeps
        // 77. So no member may be set until the whole text has been accepted.
        Assert.False(Json.FromJsonOverwrite(text, target));
        Assert.Equal(77, target.coins);
        // Three calls were made with the bad text, and each logs exactly one error.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void FromJsonOverwriteChangesOnlyNamedMembers()
    {
        var car = new CarRecord { carName = "mine", coins = 10, spare = new WheelRecord { name = "kept", radius = 9f } };
        // The nested spare is filled in place: radius goes from 9 to 1.5 while its name stays.
        Assert.True(Json.FromJsonOverwrite("{\"coins\":20,\"spare\":{\"radius\":1.5},\"Level\":8}", car));
        Assert.Equal("mine", car.carName);
        Assert.Equal(20, car.coins);
        Assert.Equal("kept", car.spare.name);
        Assert.Equal(1.5f, car.spare.radius);
        Assert.Equal(8, car.Level);
        Assert.False(Json.FromJsonOverwrite("{}", null));
        // Tuning is a struct, so it is boxed for the call, and the caller would never see changes
        // made to that copy.
        Assert.False(Json.FromJsonOverwrite("{}", new Tuning()));
        Assert.False(Json.FromJsonOverwrite("[1,2]", new List<int>())); // cannot fill a list in place: not a success
    }

    [Fact]
    public void NullsAndCycles()
    {
        var node = new Node { id = 1, next = new Node { id = 2 } };
        Assert.Equal("{\"id\":1,\"next\":{\"id\":2,\"next\":null}}", Json.ToJson(node));
        Node? back = Json.FromJson<Node>("{\"id\":1,\"next\":{\"id\":2,\"next\":null}}");
        Assert.Equal(2, back!.next!.id);
        Assert.Null(back.next.next);

        node.next.next = node; // a cycle must fail cleanly, not overflow the stack
        Assert.Equal("", Json.ToJson(node));
        Assert.Equal("", Json.ToJson(null));
        // One error is for the cycle and one for the null root. A null inside an object, like next
        // above, is ordinary data and logs nothing.
        Assert.Equal(2, log.Errors.Count());

        // An explicit null replaces the default "x", whereas a missing key would have kept it.
        var withNullString = Json.FromJson<SmallRecord>("{\"c\":null}");
        Assert.Null(withNullString!.c);
    }

    [Fact]
    public void AnimationCurveRoundTripsItsKeys()
    {
        // The infinite tangent checks that values without a JSON number form also survive inside a
        // curve's keys.
        var preset = new CurvePreset
        {
            steering = new AnimationCurve(new Keyframe(0f, 1f, 0f, -0.02f), new Keyframe(100f, 0.25f, -0.001f, float.PositiveInfinity)),
        };
        string text = Json.ToJson(preset);
        Assert.Contains("\"keys\":[{\"time\":0,\"value\":1,\"inTangent\":0,\"outTangent\":-0.02}", text);
        CurvePreset? back = Json.FromJson<CurvePreset>(text);
        Assert.Equal(preset.steering.Keys, back!.steering.Keys);
        // 37 lies between the keys at 0 and 100, so the result depends on the tangents as well as
        // on the key values.
        Assert.Equal(preset.steering.Evaluate(37f), back.steering.Evaluate(37f));
        Assert.Equal(2, Json.FromJson<CurvePreset>("{}")!.steering.Length); // missing: the code default stays
    }

    [Fact]
    public void SceneObjectsAndUnsupportedMembersAreSkipped()
    {
        // Empties the scene so that the search for "Ghost" sees only what this test made. The
        // reset at the end removes "Car" again.
        GameLoop.Reset();
        var record = new SpawnRecord { instance = new GameObject("Car") };
        record.point = record.instance.Transform;
        // Instance and point are set, yet only template appears; the dictionary is left out too.
        Assert.Equal("{\"template\":\"car\"}", Json.ToJson(record));
        SpawnRecord? back = Json.FromJson<SpawnRecord>("{\"template\":\"van\",\"instance\":{\"Name\":\"Ghost\"}}");
        Assert.Equal("van", back!.template);
        Assert.Null(back.instance); // no scene object made from text
        Assert.Null(GameObject.Find("Ghost"));
        GameLoop.Reset();
    }

    [Fact]
    public void BulkArraysRoundTrip()
    {
        var mesh = new MeshRecord
        {
            vertices = [new(0.1f, -2f, 3e-5f), new(float.NaN, 1f, float.NegativeInfinity)],
            normals = [Vector3.UnitY, -Vector3.UnitZ],
            uv = [new(0.25f, 0.75f)],
            weights = [1f / 3f, float.PositiveInfinity],
            triangles = [0, 1, 2],
            rotations = [VectorMath.Euler(1f, 2f, 3f)],
            colors = [Color.Yellow, Color.Clear],
        };
        MeshRecord? back = Json.FromJson<MeshRecord>(Json.ToJson(mesh));
        Assert.NotNull(back);
        Assert.Equal(mesh.vertices[0], back.vertices[0]);
        // NaN is not equal to itself under ==, so this vertex is checked by component.
        Assert.True(float.IsNaN(back.vertices[1].X) && float.IsNegativeInfinity(back.vertices[1].Z));
        Assert.Equal(mesh.normals, back.normals);
        Assert.Equal(mesh.uv, back.uv);
        Assert.Equal(mesh.weights, back.weights);
        Assert.Equal(mesh.triangles, back.triangles);
        Assert.Equal(mesh.rotations, back.rotations);
        Assert.Equal(mesh.colors, back.colors);
        // Must come before the partial read below, which logs warnings on purpose.
        Assert.Empty(log.Warnings);

        // One bad item: the rest still reads, the bad one becomes the default and is named in a warning.
        MeshRecord? partial = Json.FromJson<MeshRecord>("{\"vertices\":[{\"x\":1},{\"x\":\"far\",\"y\":2}],\"rotations\":[{},7]}");
        // The first vertex lacks y and z, which become 0. The second loses only its bad x and
        // keeps y = 2. A rotation falls back to identity and not to four zeros, both for the empty
        // object and for the 7.
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f) }, partial!.vertices);
        Assert.Equal(new[] { Quaternion.Identity, Quaternion.Identity }, partial.rotations);
        Assert.Contains(log.Warnings, w => w.Contains("vertices[1].x"));
        Assert.Contains(log.Warnings, w => w.Contains("rotations[1]"));
    }

    [Fact]
    public void TopLevelArraysAndCommentsAreAccepted()
    {
        // The comma after 3 adds no fourth item. An array root is fine here because the target
        // type is itself an array.
        Assert.Equal(new[] { 1, 2, 3 }, Json.FromJson<int[]>("[1, 2, 3,]"));
        Assert.Equal("[1.5,2]", Json.ToJson(new List<float> { 1.5f, 2f }));
        Assert.Equal(3, Json.FromJson<SmallRecord>("// tuned by hand\n{ \"a\": 3 /* was 1 */ }")!.a);
    }
}
