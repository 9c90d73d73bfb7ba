/*
 * Builds scenes in a headless game and checks by reflection that public GameObject and Component
 * fields on the game's own components are filled in. Both tests hand objects to the recursive
 * Walk, which adds the path of each unset field to a shared list and counts the fields it looked
 * at. The tests assert on the count as well as the list, because a walk that found no fields would
 * otherwise pass without checking anything.
 */
using System.Reflection;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Game.Tests.Shell;

[Collection("game")]
public class SceneReferenceTests
{
    /// <summary>Every scene the game registers, so a new scene is checked as soon as it exists.</summary>
    public static IEnumerable<object[]> Scenes()
    {
        using var g = new TestGame();
        // ToList runs the query while the game still exists; a lazy sequence would be read only
        // after the using had disposed it.
        return g.host.runtime.SceneNames.Select(n => new object[] { n }).ToList();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_component_of_the_scene_has_all_its_scene_references_set(string scene)
    {
        using var g = new TestGame();
        Tests.Board.Round.Seed(g.host, 5);
        g.host.LoadScene(scene);
        Assert.Equal(scene, g.host.activeScene);

        var missing = new List<string>();
        int checkedFields = 0;
        foreach (var root in g.host.runtime.Roots) Walk(root, root.name, missing, ref checkedFields);
        Assert.True(checkedFields > 0, "no scene references found in " + scene);
        Assert.True(missing.Count == 0, scene + ": not set: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_gift_cards_made_when_the_win_panel_shows_have_all_their_references_set()
    {
        using var g = new TestGame();
        Tests.Board.Round.Seed(g.host, 12);
        Tests.Board.Round.Level.StartPlaying(g.host);
        Hueline.Game.Level.WinLose.isWin = true;
        g.host.Step(2);
        var shelf = g.host.Find("WinPanel/Card/GiftCards");
        var missing = new List<string>();
        int checkedFields = 0;
        Walk(shelf, shelf.Path, missing, ref checkedFields);
        Assert.Equal(3, shelf.childCount);
        Assert.True(checkedFields > 0, "no card references found");
        Assert.True(missing.Count == 0, "not set: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Depth first: the object's own components, then its children with their names added to the
    /// path. The list and the counter are passed on unchanged, so one call on a root gives the
    /// totals for its whole tree.
    /// </summary>
    private static void Walk(GameObject o, string path, List<string> missing, ref int checkedFields)
    {
        foreach (var c in o.Components)
        {
            if (c.GetType().Assembly != SceneCatalog.GameAssembly) continue;
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!IsSceneReference(f.FieldType)) continue;
                checkedFields++;
                var v = f.GetValue(c);
                string name = path + " " + c.GetType().Name + "." + f.Name;
                // An array counts as one field however long it is, and an empty one passes. A null
                // third element is reported with "[2]" after the field name.
                if (v == null) missing.Add(name);
                else if (v is Array a)
                    for (int i = 0; i < a.Length; i++)
                        if (a.GetValue(i) == null) missing.Add(name + "[" + i + "]");
            }
        }
        foreach (var child in o.Children) Walk(child, path + "/" + child.name, missing, ref checkedFields);
    }

    // Scene objects and components, alone or in arrays: what a scene builder wires up.
    private static bool IsSceneReference(Type t)
    {
        // Only arrays are unwrapped, by one level, so a List of components is not counted as a
        // scene reference.
        if (t.IsArray) t = t.GetElementType();
        return t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);
    }
}
