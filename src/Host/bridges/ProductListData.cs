using Host.App;

namespace Host.Bridges;

/// <summary>A store price list as the scripts receive it: "Method", "stateCode" and "dataList", in that order.</summary>
public sealed class ProductListData
{
    public string? Method;
    public string? stateCode;
    public List<ProductData> dataList = new();

    /// <summary>The record as compact JSON, keys in their order.</summary>
    public string ToJson()
    {
        var list = new List<List<KeyValuePair<string, object?>>>(dataList.Count);
        foreach (var product in dataList)
        {
            list.Add(product.ToMap());
        }
        return FunnelJson.Write(
        [
            new KeyValuePair<string, object?>("Method", Method),
            new KeyValuePair<string, object?>("stateCode", stateCode),
            new KeyValuePair<string, object?>("dataList", list),
        ]);
    }
}
