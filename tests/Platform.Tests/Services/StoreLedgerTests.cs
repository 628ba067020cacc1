using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class StoreLedgerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ledger-").FullName;
    readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public StoreLedgerTests()
    {
        StoreLedger.PathOverride = Path.Combine(_dir, "services", StoreLedger.FileName);
        StoreLedger.Time = _time;
    }

    public void Dispose()
    {
        StoreLedger.PathOverride = null;
        StoreLedger.Time = TimeProvider.System;
        Directory.Delete(_dir, recursive: true);
    }

    static StorePurchase? Buy(string store, string product) => StoreLedger.Record(store, product, "₱49.00", "PHP", 49.00m);

    [Fact]
    public void A_sale_is_on_the_disk_when_it_is_answered_and_a_consumption_too()
    {
        var sale = Buy("google", "coins_100")!;
        _time.Advance(TimeSpan.FromMinutes(5));

        using (var doc = JsonDocument.Parse(File.ReadAllText(StoreLedger.FilePath)))
        {
            Assert.Equal("desktop", doc.RootElement.GetProperty("sandbox").GetString());
            var entry = Assert.Single(doc.RootElement.GetProperty("purchases").EnumerateArray());
            Assert.Equal(sale.Id, entry.GetProperty("purchase").GetString());
            Assert.Equal(("google", "coins_100", 49.00m), (entry.GetProperty("store").GetString(), entry.GetProperty("productId").GetString(), entry.GetProperty("priceValue").GetDecimal()));
            Assert.Equal(JsonValueKind.Null, entry.GetProperty("consumed").ValueKind);
        }
        Assert.StartsWith(StoreLedger.IdPrefix, sale.Id, StringComparison.Ordinal);

        Assert.Equal(StoreConsumeResult.Consumed, StoreLedger.Consume("google", sale.Id, out var consumed));

        var kept = Assert.Single(StoreLedger.All());
        Assert.Equal(consumed, kept);
        Assert.Equal(_time.GetUtcNow(), kept.Consumed);
        Assert.Equal(sale.Purchased, kept.Purchased);
        Assert.Empty(StoreLedger.Open("google"));
        Assert.Equal([StoreLedger.FileName], Directory.GetFiles(Path.GetDirectoryName(StoreLedger.FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_consumable_is_sold_again_only_after_it_was_consumed_and_each_store_keeps_its_own()
    {
        var first = Buy("google", "coins_100")!;
        var written = File.ReadAllBytes(StoreLedger.FilePath);

        Assert.Null(Buy("google", "coins_100"));
        Assert.Equal(written, File.ReadAllBytes(StoreLedger.FilePath));
        var huawei = Buy("huawei", "coins_100");
        Assert.NotNull(huawei);

        Assert.Equal(StoreConsumeResult.Unknown, StoreLedger.Consume("huawei", first.Id, out _));
        Assert.Equal(StoreConsumeResult.Consumed, StoreLedger.Consume("google", first.Id, out _));
        Assert.Equal(StoreConsumeResult.AlreadyConsumed, StoreLedger.Consume("google", first.Id, out _));
        Assert.Equal(StoreConsumeResult.Unknown, StoreLedger.Consume("google", "sandbox-desktop-none", out _));
        var again = Buy("google", "coins_100")!;

        Assert.NotEqual(first.Id, again.Id);
        Assert.Equal([again], StoreLedger.Open("google"));
        Assert.Equal([huawei], StoreLedger.Open("huawei"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"sandbox":"desktop"}""")]
    [InlineData("""{"purchases":[{"purchase":"p","store":"google","productId":"c","price":"1","priceCurrencyCode":"USD","priceValue":"1","purchased":"2025-01-01T00:00:00Z","consumed":null}]}""")]
    [InlineData("""{"purchases":[{"purchase":"p","store":"google"}]}""")]
    public void A_damaged_ledger_sells_nothing_and_is_left_as_it_is(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.FilePath)!);
        File.WriteAllText(StoreLedger.FilePath, text);

        Assert.Throws<StoreLedgerException>(() => Buy("google", "coins_100"));
        Assert.Throws<StoreLedgerException>(() => StoreLedger.Open("google"));
        Assert.Throws<StoreLedgerException>(() => StoreLedger.Consume("google", "p", out _));

        Assert.Equal(text, File.ReadAllText(StoreLedger.FilePath));
    }

    [Fact]
    public void A_ledger_larger_than_its_bound_is_not_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.FilePath)!);
        File.WriteAllText(StoreLedger.FilePath, "{\"purchases\":[]}" + new string(' ', StoreLedger.MaxBytes));

        var e = Assert.Throws<StoreLedgerException>(() => StoreLedger.All());
        Assert.Contains("larger than", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_ledger_that_cannot_be_written_records_no_sale()
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the ledger's folder should be");
        StoreLedger.PathOverride = Path.Combine(blocker, StoreLedger.FileName);

        Assert.Throws<StoreLedgerException>(() => Buy("google", "coins_100"));
        Assert.Empty(StoreLedger.All());
    }

    [Fact]
    public void The_oldest_consumed_purchases_go_once_the_history_is_full_and_open_ones_stay()
    {
        var entries = new List<string> { Entry("open-1", consumed: false) };
        for (int i = 0; i < StoreLedger.MaxKeptConsumed; i++)
        {
            entries.Add(Entry("done-" + i, consumed: true));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(StoreLedger.FilePath)!);
        File.WriteAllText(StoreLedger.FilePath, "{\"purchases\":[" + string.Join(",", entries) + "]}");

        var sale = Buy("google", "gems")!;

        var all = StoreLedger.All();
        Assert.Equal(StoreLedger.MaxKeptConsumed + 1, all.Count);
        Assert.Equal(["open-1", "done-1"], all.Take(2).Select(p => p.Id));
        Assert.Equal(sale, all[^1]);
    }

    static string Entry(string id, bool consumed) =>
        $$"""{"purchase":"{{id}}","store":"google","productId":"coins_100","price":"$1","priceCurrencyCode":"USD","priceValue":1,"purchased":"2025-01-01T00:00:00Z","consumed":{{(consumed ? "\"2025-01-02T00:00:00Z\"" : "null")}}}""";
}
