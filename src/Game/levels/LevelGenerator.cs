using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Lays out rows of template copies under its own object for level designers, and takes them away again. An
/// authoring tool runs its actions on a content file; it does nothing while the game runs.
/// </summary>
public class LevelGenerator : Component
{
    public const string ClearFirstWarning = "Clear Level Before Generate New!";
    public const string NothingToClearWarning = "Nothing To Clear!";

    /// <summary>Generated in list order; empty slots are skipped.</summary>
    [MaxCount(1000)] public List<LevelRow?> levelRows = new();

    /// <summary>
    /// Builds every row under the generator's object; refuses with a warning while the object has any child. A row
    /// that cannot be built fails before anything is made.
    /// </summary>
    public void Generate()
    {
        if (Transform.ChildCount > 0)
        {
            Log.Warning(ClearFirstWarning);
            return;
        }
        if (FindUnbuildableRow() is { } bad)
            throw new InvalidOperationException($"{GameObject.Path}: {nameof(LevelGenerator)}.{bad.Field}: {bad.Problem}");
        foreach (var row in levelRows)
        {
            if (row == null) continue;
            // Made at the world origin and kept there while parented, like an object made in the editor.
            var rowObject = new GameObject(GameObject.World, "Row " + row.name);
            rowObject.Transform.SetParent(Transform, worldPositionStays: true);
            rowObject.Transform.LocalPosition = new Vector3(row.offset.X, row.offset.Y, 0);
            for (int i = 0; i < row.amount; i++)
            {
                var template = row.random ? row.variants.GetRandom() : row.variants[i % row.variants.Count];
                var copy = Instantiate(template, rowObject.Transform);
                copy.Transform.LocalPosition = new Vector3(0, 0, row.distance * i);
            }
        }
    }

    /// <summary>
    /// The first row that cannot be built, as the field that is wrong ("levelRows[1].variants") and why; null when
    /// every row can be. A row with copies needs templates to copy, and none of them empty.
    /// </summary>
    public (string Field, string Problem)? FindUnbuildableRow()
    {
        for (int r = 0; r < levelRows.Count; r++)
        {
            var row = levelRows[r];
            if (row == null || row.amount < 1) continue;
            string field = "levelRows[" + r.ToString(CultureInfo.InvariantCulture) + "].variants";
            string copies = row.amount.ToString(CultureInfo.InvariantCulture);
            if (row.variants == null || row.variants.Count == 0)
                return (field, $"row '{row.name}' makes {copies} copies but has no variants to copy; add a template or set amount to 0");
            for (int v = 0; v < row.variants.Count; v++)
            {
                if (row.variants[v] == null)
                    return (field + "[" + v.ToString(CultureInfo.InvariantCulture) + "]", $"row '{row.name}' has an empty variant; name a template");
            }
        }
        return null;
    }

    /// <summary>
    /// Destroys every object below the generator that is switched on, at any depth; objects that are switched off stay
    /// with everything below them. Warns when there is nothing below it.
    /// </summary>
    public void Clear()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning(NothingToClearWarning);
            return;
        }
        var collected = new List<GameObject>();
        CollectActive(Transform, collected);
        foreach (var go in collected)
        {
            // Children went with their parent.
            if (!go.IsDestroyed) DestroyImmediate(go);
        }
    }

    private static void CollectActive(Transform parent, List<GameObject> collected)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf) continue;
            collected.Add(child.GameObject);
            CollectActive(child, collected);
        }
    }
}
