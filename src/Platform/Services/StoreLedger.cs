using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The desktop stores' ledger, "services/store-ledger.json" under the data folder: every purchase
/// the desktop stores sell and every consumption of one, kept across runs, so a purchase the app has
/// not used up yet is still owned after a restart. Each change replaces the whole file through
/// <see cref="AtomicFile"/> with a flush to the disk, and a change is reported only once that has
/// returned: a crash or a power loss leaves the ledger before or after it, never half-way, and a
/// purchase is never answered as done that the next start would not find.
/// <para>
/// Nothing here is a real sale: ids start with "sandbox-desktop-" and the file says
/// "sandbox": "desktop", so no server can take them for a store's receipts.
/// </para>
/// <para>
/// An unreadable ledger is left as it is (it may hold purchases the player paid for) and every
/// operation fails with <see cref="StoreLedgerException"/> until it is mended or removed.
/// Any thread may call (the Android layer's UI thread runs store calls); one lock covers each
/// read, change and write.
/// </para>
/// </summary>
public static class StoreLedger
{
    public const string FileName = "store-ledger.json";

    /// <summary>The prefix of every purchase id: a desktop sale is never mistaken for a store's.</summary>
    public const string IdPrefix = "sandbox-desktop-";

    /// <summary>Bound on the file read: far above what <see cref="MaxPurchases"/> entries take.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    /// <summary>Bound on the entries kept and read: consumed ones beyond <see cref="MaxKeptConsumed"/> go, oldest first.</summary>
    public const int MaxPurchases = 4096;

    /// <summary>Consumed purchases kept as history; open ones are never dropped.</summary>
    public const int MaxKeptConsumed = 1024;

    static readonly object s_gate = new();
    static readonly JsonWriterOptions s_writerOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Where the ledger is kept; null uses the data folder.</summary>
    public static string? PathOverride { get; set; }

    public static string FilePath => PathOverride ?? Path.Combine(Folders.PersistentData, ServiceJournal.FolderName, FileName);

    /// <summary>The clock the ledger stamps purchases and consumptions with.</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>
    /// Records a sale and answers it once it is on the disk; null, with nothing written, while the
    /// store still has an open (unconsumed) purchase of the same product: a consumable is bought
    /// again only after it has been used up.
    /// </summary>
    public static StorePurchase? Record(string store, string productId, string price, string priceCurrencyCode, decimal priceValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(store);
        ArgumentException.ThrowIfNullOrEmpty(productId);
        lock (s_gate)
        {
            var purchases = Read();
            foreach (var p in purchases)
            {
                if (!p.IsConsumed && p.Store == store && p.ProductId == productId)
                {
                    return null;
                }
            }
            DropOldConsumed(purchases);
            if (purchases.Count >= MaxPurchases)
            {
                throw new StoreLedgerException($"The store ledger {FilePath} holds {MaxPurchases} open purchases; nothing more is sold until some are consumed.");
            }
            var purchase = new StorePurchase(
                IdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
                store, productId, price ?? string.Empty, priceCurrencyCode ?? string.Empty, priceValue, Time.GetUtcNow(), null);
            purchases.Add(purchase);
            Write(purchases);
            return purchase;
        }
    }

    /// <summary>Marks an open purchase of the store as consumed, on the disk before it answers.</summary>
    public static StoreConsumeResult Consume(string store, string purchaseId, out StorePurchase? purchase)
    {
        lock (s_gate)
        {
            var purchases = Read();
            for (int i = 0; i < purchases.Count; i++)
            {
                var p = purchases[i];
                if (p.Id != purchaseId || p.Store != store)
                {
                    continue;
                }
                if (p.IsConsumed)
                {
                    purchase = p;
                    return StoreConsumeResult.AlreadyConsumed;
                }
                purchase = p with { Consumed = Time.GetUtcNow() };
                purchases[i] = purchase;
                Write(purchases);
                return StoreConsumeResult.Consumed;
            }
            purchase = null;
            return StoreConsumeResult.Unknown;
        }
    }

    /// <summary>The store's open purchases, oldest first.</summary>
    public static List<StorePurchase> Open(string store)
    {
        lock (s_gate)
        {
            var open = new List<StorePurchase>();
            foreach (var p in Read())
            {
                if (!p.IsConsumed && p.Store == store)
                {
                    open.Add(p);
                }
            }
            return open;
        }
    }

    /// <summary>Every purchase the ledger keeps, oldest first.</summary>
    public static List<StorePurchase> All()
    {
        lock (s_gate)
        {
            return Read();
        }
    }

    static void DropOldConsumed(List<StorePurchase> purchases)
    {
        int consumed = 0;
        foreach (var p in purchases)
        {
            if (p.IsConsumed)
            {
                consumed++;
            }
        }
        // Entries stand in the order they were sold, so the first consumed ones are the oldest.
        for (int i = 0; i < purchases.Count && consumed >= MaxKeptConsumed;)
        {
            if (purchases[i].IsConsumed)
            {
                purchases.RemoveAt(i);
                consumed--;
            }
            else
            {
                i++;
            }
        }
    }

    static List<StorePurchase> Read()
    {
        var path = FilePath;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new List<StorePurchase>();
            }
            if (info.Length > MaxBytes)
            {
                throw new StoreLedgerException($"The store ledger {path} is larger than {MaxBytes} bytes; it is left as it is.");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not StoreLedgerException)
        {
            throw new StoreLedgerException($"The store ledger {path} could not be read: {e.Message}", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
        {
            throw new StoreLedgerException($"The store ledger {path} is damaged and is left as it is ({e.Message}).", e);
        }
    }

    static List<StorePurchase> Parse(JsonElement root)
    {
        var list = root.GetProperty("purchases");
        if (list.GetArrayLength() > MaxPurchases)
        {
            throw new FormatException($"more than {MaxPurchases} purchases");
        }
        var purchases = new List<StorePurchase>(list.GetArrayLength());
        foreach (var e in list.EnumerateArray())
        {
            var consumed = e.GetProperty("consumed");
            purchases.Add(new StorePurchase(
                Text(e, "purchase"),
                Text(e, "store"),
                Text(e, "productId"),
                Text(e, "price"),
                Text(e, "priceCurrencyCode"),
                e.GetProperty("priceValue").GetDecimal(),
                Date(e.GetProperty("purchased")),
                consumed.ValueKind == JsonValueKind.Null ? null : Date(consumed)));
        }
        return purchases;
    }

    static string Text(JsonElement e, string name) => e.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is null");

    static DateTimeOffset Date(JsonElement e) => DateTimeOffset.Parse(e.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    static void Write(List<StorePurchase> purchases)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("sandbox", "desktop");
            w.WriteStartArray("purchases");
            foreach (var p in purchases)
            {
                w.WriteStartObject();
                w.WriteString("purchase", p.Id);
                w.WriteString("store", p.Store);
                w.WriteString("productId", p.ProductId);
                w.WriteString("price", p.Price);
                w.WriteString("priceCurrencyCode", p.PriceCurrencyCode);
                w.WriteNumber("priceValue", p.PriceValue);
                w.WriteString("purchased", p.Purchased.ToString("O", CultureInfo.InvariantCulture));
                if (p.Consumed is { } consumed)
                {
                    w.WriteString("consumed", consumed.ToString("O", CultureInfo.InvariantCulture));
                }
                else
                {
                    w.WriteNull("consumed");
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreLedgerException($"The store ledger {FilePath} could not be written: {e.Message}", e);
        }
    }
}
