using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Editor;

/// <summary>The things of a level that stand somewhere and can be picked in the editor's view.</summary>
public enum ItemKind
{
    /// <summary>Where the chosen vehicle starts.</summary>
    Start,

    /// <summary>The bay of objective <see cref="EditorItem.Index"/>.</summary>
    Bay,

    /// <summary>Point <see cref="EditorItem.Point"/> on the way to the bay of objective <see cref="EditorItem.Index"/>.</summary>
    Via,

    /// <summary>Piece of scenery <see cref="EditorItem.Index"/>.</summary>
    Piece,

    /// <summary>Where a demolition level's building stands.</summary>
    Spot,

    /// <summary>An earthworks level's square of soil (its middle); the marks in it move with it.</summary>
    DigArea,

    /// <summary>An earthworks level's marked pit or pad.</summary>
    Target,

    /// <summary>Heap of loose soil <see cref="EditorItem.Index"/> of an earthworks level.</summary>
    Heap,

    /// <summary>Where an earthworks level's dump truck waits to be loaded.</summary>
    Truck,
}

/// <summary>One thing of the level being edited, by where it is in the level.</summary>
public readonly partial record struct EditorItem(ItemKind Kind, int Index = 0, int Point = 0)
{
    public static readonly EditorItem Start = new(ItemKind.Start);

    public static readonly EditorItem Spot = new(ItemKind.Spot);

    public static EditorItem Bay(int objective) => new(ItemKind.Bay, objective);

    public static EditorItem Via(int objective, int point) => new(ItemKind.Via, objective, point);

    public static EditorItem Piece(int index) => new(ItemKind.Piece, index);

    public static readonly EditorItem DigArea = new(ItemKind.DigArea);

    public static readonly EditorItem Target = new(ItemKind.Target);

    public static readonly EditorItem Truck = new(ItemKind.Truck);

    public static EditorItem Heap(int index) => new(ItemKind.Heap, index);

    /// <summary>Whether the item is in the level.</summary>
    public bool IsIn(LevelDefinition level) => Kind switch
    {
        ItemKind.Start => true,
        ItemKind.Bay => Index >= 0 && Index < level.Objectives.Count && level.Objectives[Index].Bay is not null,
        ItemKind.Via => Index >= 0 && Index < level.Objectives.Count && Point >= 0 && Point < level.Objectives[Index].Route.Count,
        ItemKind.Piece => Index >= 0 && Index < level.Pieces.Count,
        ItemKind.Spot => level.Parameters is DemolitionParameters,
        ItemKind.DigArea or ItemKind.Target => level.Parameters is EarthworksParameters,
        ItemKind.Heap => level.Parameters is EarthworksParameters e && Index >= 0 && Index < e.Heaps.Count,
        ItemKind.Truck => level.Parameters is EarthworksParameters && level.Has(Machine.DumpTruck),
        _ => false,
    };

    /// <summary>Where the item stands and which way it faces; null when the level has no such item.</summary>
    public GroundPose? PoseIn(LevelDefinition level)
    {
        if (!IsIn(level))
        {
            return null;
        }

        return Kind switch
        {
            ItemKind.Start => level.Start,
            ItemKind.Bay => level.Objectives[Index].Bay,
            ItemKind.Via => new GroundPose(level.Objectives[Index].Route[Point].X, level.Objectives[Index].Route[Point].Y),
            ItemKind.Piece => PieceCentre(level.Pieces[Index]),
            ItemKind.DigArea => ((EarthworksParameters)level.Parameters).Area,
            ItemKind.Target => ((EarthworksParameters)level.Parameters).Target,
            ItemKind.Heap => new GroundPose(((EarthworksParameters)level.Parameters).Heaps[Index].X, ((EarthworksParameters)level.Parameters).Heaps[Index].Z),
            ItemKind.Truck => TruckOf((EarthworksParameters)level.Parameters),
            _ => ((DemolitionParameters)level.Parameters).Spot,
        };
    }

    /// <summary>Where an earthworks level's dump truck waits: where the file says, or beside the excavator.</summary>
    public static GroundPose TruckOf(EarthworksParameters p) => p.Truck ?? Content.EarthworksKind.TruckBeside(new Construction.ConstructionLayout());

    /// <summary>A cone row stands at its middle and faces along itself; every other piece at its own pose.</summary>
    public static GroundPose PieceCentre(LevelPiece piece) => piece switch
    {
        TrenchPiece t => t.Pose,
        RockPilePiece r => r.Pose,
        BlockPiece b => b.Pose,
        ConeRowPiece c => new GroundPose((c.FromX + c.ToX) / 2f, (c.FromZ + c.ToZ) / 2f, MathF.Atan2(-(c.ToX - c.FromX), -(c.ToZ - c.FromZ)) * 180f / MathF.PI),
        _ => default,
    };

    /// <summary>The item a field of the level file belongs to ("objectives[2].bay.x" is the bay of objective 2), or null for a field of the level as a whole.</summary>
    public static EditorItem? OfField(string field)
    {
        var match = FieldPattern().Match(field);
        if (!match.Success)
        {
            return null;
        }

        int Number(string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
        if (match.Groups["start"].Success)
        {
            return Start;
        }

        if (match.Groups["spot"].Success)
        {
            return Spot;
        }

        if (match.Groups["area"].Success)
        {
            return DigArea;
        }

        if (match.Groups["target"].Success)
        {
            return Target;
        }

        if (match.Groups["heap"].Success)
        {
            return Heap(Number("heap"));
        }

        if (match.Groups["truck"].Success)
        {
            return Truck;
        }

        if (match.Groups["piece"].Success)
        {
            return Piece(Number("piece"));
        }

        if (match.Groups["via"].Success)
        {
            return Via(Number("objective"), Number("via"));
        }

        return match.Groups["bay"].Success ? Bay(Number("objective")) : null;
    }

    /// <summary>The objective a field of the level file belongs to, for a fault in its text or its goal.</summary>
    public static int? ObjectiveOfField(string field)
    {
        var match = ObjectivePattern().Match(field);
        return match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    public string Describe(LevelDefinition level) => Kind switch
    {
        ItemKind.Start => Texts.Get("editor.item.start"),
        ItemKind.Bay => Texts.Format("editor.item.bay", Index + 1),
        ItemKind.Via => Texts.Format("editor.item.via", Point + 1, Index + 1),
        ItemKind.Piece when IsIn(level) => level.Pieces[Index] switch
        {
            TrenchPiece => Texts.Get("editor.item.trench"),
            ConeRowPiece => Texts.Get("editor.item.cones"),
            RockPilePiece => Texts.Get("editor.item.rocks"),
            BlockPiece b => b.Name,
            _ => Texts.Get("editor.item.piece"),
        },
        ItemKind.Spot => Texts.Get("editor.item.spot"),
        ItemKind.DigArea => Texts.Get("editor.item.dig_area"),
        ItemKind.Target => level.Objectives.Any(o => o.Goal == ObjectiveGoal.FillPad) ? Texts.Get("editor.item.pad") : Texts.Get("editor.item.pit"),
        ItemKind.Heap => Texts.Format("editor.item.heap", Index + 1),
        ItemKind.Truck => Texts.Get("editor.item.truck"),
        _ => Texts.Get("editor.item.nothing"),
    };

    /// <summary>A point on the ground as the item's position, for picking.</summary>
    public Vector2? GroundPointIn(LevelDefinition level) => PoseIn(level) is { } pose ? new Vector2(pose.X, pose.Z) : null;

    [GeneratedRegex(@"^(?:(?<start>start)|parameters\.(?<spot>spot)|parameters\.(?<area>area)|parameters\.(?<target>target)|parameters\.heaps\[(?<heap>\d+)\]|parameters\.(?<truck>truck)|pieces\[(?<piece>\d+)\]|objectives\[(?<objective>\d+)\]\.(?:via\[(?<via>\d+)\]|(?<bay>bay)))")]
    private static partial Regex FieldPattern();

    [GeneratedRegex(@"^objectives\[(\d+)\]")]
    private static partial Regex ObjectivePattern();
}
