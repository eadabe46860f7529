#:project ../src/Game/Game.csproj
#:property PublishAot=false
// Prints the ground's height over the sea at points of a scene, as the level will have it once its
// runways and levelled areas have cut their flats: for placing landmarks, goals and aprons.
//
//   dotnet run tools/ground-heights.cs -- Level5 100,2000 -300,450      (x,z in world metres)
//   dotnet run tools/ground-heights.cs -- Level5 grid 0,0 2000 250     (a grid: centre, half-size, step)
using System.Globalization;
using System.Text;
using Engine.Assets;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.Scenery;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
GC.KeepAlive(typeof(Game.Core.Tags).Assembly);

var scene = SceneFile.Load(ContentLocator.Root, args[0]);
var all = new List<SceneObject>();
foreach (var r in scene.Roots) Collect(r, all);
Terrain? terrain = null;
var levellers = new List<IGroundLeveller>();
foreach (var o in all)
{
    foreach (var c in o.Components)
    {
        if (c is Terrain t && terrain == null) terrain = t;
        if (c is GroundFlat g) levellers.Add(g);
        if (c is Game.Art.Runway { flatten: true } rw) levellers.Add(rw);
    }
}
if (terrain == null)
{
    Console.Error.WriteLine($"{args[0]} has no terrain");
    return 1;
}
var shape = GroundLevelling.Levelled(terrain, levellers);
var at = terrain.Node.Position;
float Height(float x, float z) => shape.HeightAt(x - at.X, z - at.Z);
var output = new StringBuilder();
if (args.Length >= 5 && args[1] == "grid")
{
    var c = Point(args[2]);
    var half = float.Parse(args[3]);
    var step = float.Parse(args[4]);
    output.Append("z \\ x");
    for (var x = c.X - half; x <= c.X + half; x += step) output.Append($"{x,7:0}");
    output.Append('\n');
    for (var z = c.Y + half; z >= c.Y - half; z -= step)
    {
        output.Append($"{z,5:0}");
        for (var x = c.X - half; x <= c.X + half; x += step) output.Append($"{Height(x, z),7:0}");
        output.Append('\n');
    }
}
else
{
    foreach (var a in args.Skip(1))
    {
        var p = Point(a);
        output.Append($"{p.X:0},{p.Y:0}: {Height(p.X, p.Y):0.0} m\n");
    }
}
Console.Out.Write(output.ToString());
return 0;

static Vec2 Point(string s)
{
    var parts = s.Split(',');
    return new Vec2(float.Parse(parts[0]), float.Parse(parts[1]));
}

static void Collect(SceneObject o, List<SceneObject> into)
{
    into.Add(o);
    foreach (var c in o.Node.Children) Collect(c.SceneObject, into);
}
