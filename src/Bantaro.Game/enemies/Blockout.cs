/*
 * Builds a room map into cube objects at scene start. Start calls LoadMap, which resolves the file
 * name, reads and deserializes the JSON, and passes each usable room to SpawnRoom. SpawnRoom takes
 * the floor and wall measurements from BlockoutRules and creates the pieces through Box. An
 * unresolved name, missing file or failed read logs an error and builds nothing, while an unusable
 * room is only skipped.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Json;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

/// <summary>Turns a room map from the streaming assets folder into floor and wall boxes when the scene starts.</summary>
public class Blockout : Behaviour
{
    public string jsonFileName = "FortSantiago_Map.json";
    public Material? floorMaterial;
    public Material? wallMaterial;
    public float wallHeight = 3f;
    public float wallThickness = 0.2f;

    protected override void Start() => LoadMap();

    public void LoadMap()
    {
        // Used only in the not-found message; the fallback is there because Path.Combine throws on
        // null.
        string shown = Path.Combine(StreamingAssets.Folder, jsonFileName ?? "");
        var path = StreamingAssets.Resolve(jsonFileName);
        if (path is null)
        {
            Log.Error("Blockout: the map name \"" + jsonFileName + "\" must name a file inside the streaming assets folder.");
            return;
        }
        if (!File.Exists(path))
        {
            Log.Error("JSON map not found at: " + shown);
            return;
        }
        RoomCollection map;
        try
        {
            map = FieldJson.Deserialize<RoomCollection>(File.ReadAllText(path));
        }
        catch (Exception e)
        {
            Log.Error("Blockout: the map " + jsonFileName + " could not be read: " + e.Message);
            return;
        }
        // A map without a rooms list builds nothing and logs nothing.
        foreach (var room in map.rooms ?? new List<RoomData>())
        {
            if (room is null || !BlockoutRules.IsUsable(room))
            {
                Log.Warning("Blockout: a room of " + jsonFileName + " needs two finite numbers in pos and in size; it was left out.");
                continue;
            }
            SpawnRoom(room);
        }
    }

    public void SpawnRoom(RoomData room)
    {
        var holder = new GameObject(room.name ?? "");
        // The holder sits at the origin, so the boxes' world positions are also their local ones.
        holder.transform.position = Vector3.Zero;
        var floor = BlockoutRules.Floor(room);
        Box("Floor", holder.transform, floor.position, floor.scale, floorMaterial);
        // With pos (2, 4), size (6, 8) and height 3, the low-z wall is centred at (5, 1.5, 4) and
        // scaled (6, 3, thickness).
        foreach (var wall in BlockoutRules.Walls(room, wallHeight, wallThickness))
            SpawnWall(holder.transform, wall.position, wall.scale);
    }

    public void SpawnWall(Transform parent, Vector3 position, Vector3 scale) => Box("Wall", parent, position, scale, wallMaterial);

    private static void Box(string name, Transform parent, Vector3 position, Vector3 scale, Material? material)
    {
        var cube = Primitives.Create(PrimitiveType.Cube, name);
        cube.transform.position = position;
        cube.transform.localScale = scale;
        cube.transform.SetParent(parent, true);
        if (material) cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }
}
