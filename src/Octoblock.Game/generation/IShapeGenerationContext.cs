using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

/// <summary>
/// What the generator needs from the scene: the authored template lists and the selected
/// configuration. The game's controller provides it; tests and tools use <see cref="ShapeGenerationContext"/>.
/// </summary>
public interface IShapeGenerationContext
{
    /// <summary>One template per kind; the first template of a kind is the one used.</summary>
    IReadOnlyList<ShapeTemplate> shapeTemplates { get; }

    /// <summary>Candidates of the 3 × 3 pattern tables, by ascending tile count.</summary>
    IReadOnlyList<ShapeTemplate> notLongShapeTemplatesSortedBySize { get; }

    /// <summary>Kinds a revive tray is drawn from; at least three.</summary>
    IReadOnlyList<ShapeTemplate> reviveShapeTemplates { get; }

    ShapeAlgorithmConfig? SelectedShapeAlgorithmConfig { get; }
}

/// <summary>A plain context over given lists, for tests, tools and benchmarks.</summary>
public sealed class ShapeGenerationContext : IShapeGenerationContext
{
    public ShapeGenerationContext(
        IReadOnlyList<ShapeTemplate> shapeTemplates,
        IReadOnlyList<ShapeTemplate> notLongShapeTemplatesSortedBySize,
        IReadOnlyList<ShapeTemplate> reviveShapeTemplates,
        ShapeAlgorithmConfig? selectedShapeAlgorithmConfig = null)
    {
        this.shapeTemplates = shapeTemplates;
        this.notLongShapeTemplatesSortedBySize = notLongShapeTemplatesSortedBySize;
        this.reviveShapeTemplates = reviveShapeTemplates;
        SelectedShapeAlgorithmConfig = selectedShapeAlgorithmConfig;
    }

    /// <summary>The game's own template lists with the given configuration.</summary>
    public static ShapeGenerationContext Default(ShapeAlgorithmConfig? config = null) =>
        new(ShapeTemplates.All, ShapeTemplates.NotLongSortedBySize, ShapeTemplates.Revive, config);

    public IReadOnlyList<ShapeTemplate> shapeTemplates { get; }

    public IReadOnlyList<ShapeTemplate> notLongShapeTemplatesSortedBySize { get; }

    public IReadOnlyList<ShapeTemplate> reviveShapeTemplates { get; }

    public ShapeAlgorithmConfig? SelectedShapeAlgorithmConfig { get; set; }
}
