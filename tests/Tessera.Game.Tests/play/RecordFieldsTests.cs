/*
 * Compares the JSON that RecordSerializer writes for a record with the fields reflection finds on
 * its type. Records are collected from the game's assembly by attribute, one test case each, and a
 * second test guards that collection, since a record missing from it would go unchecked.
 */
using System.Reflection;
using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// The codecs made with the build write every public field of each saved record of the game, in declaration
/// order, and nothing else: what reflection over the compiled record says its fields are.
/// </summary>
public sealed class RecordFieldsTests
{
    public static TheoryData<string> Records => new(RecordNames());

    /// <summary>
    /// Open generic records are left out because no instance of them can be created.
    /// </summary>
    private static IEnumerable<string> RecordNames() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<RecordAttribute>() != null && !t.ContainsGenericParameters)
            .Select(t => t.FullName!)
            .Order();

    [Theory]
    [MemberData(nameof(Records))]
    public void A_records_text_holds_its_public_fields_in_declaration_order(string name)
    {
        var type = typeof(GameManager).Assembly.GetType(name)!;
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // declaration.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .ToList();

        var toJson = typeof(RecordSerializer).GetMethod(nameof(RecordSerializer.ToJson))!.MakeGenericMethod(type);
        var text = (string)toJson.Invoke(null, [Activator.CreateInstance(type)])!;

        using var document = JsonDocument.Parse(text);
        Assert.Equal(fields, document.RootElement.EnumerateObject().Select(m => m.Name).ToList());
        // Two empty lists would also be equal above.
        Assert.NotEmpty(fields);
    }

    [Fact]
    public void Every_saved_record_of_the_game_is_listed()
    {
        // The first argument is the superset: the records named here must be found, and further
        // ones are allowed.
        Assert.Subset(
            RecordNames().ToHashSet(),
            new HashSet<string>
            {
                typeof(DataInGame).FullName!, typeof(DataMode).FullName!, typeof(DataPlacePiece).FullName!, typeof(BombDetail).FullName!,
                typeof(GameSetting).FullName!, typeof(BlockColours).FullName!, typeof(StatisticsRecord).FullName!,
                typeof(SlotStatistics).FullName!, typeof(ScoreEntry).FullName!,
            });
    }
}
