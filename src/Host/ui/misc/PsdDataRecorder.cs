using Platform.Engine;

namespace Solvane.PSD2UI;

/// <summary>
/// The authoring-time record of which node came from which layer of an imported design file. The
/// lookup maps are built from the list on first use and kept: records added afterwards do not
/// reach a map already built. Nothing in the app reads it at run time.
/// </summary>
public sealed class PsdDataRecorder : Behaviour
{
    [TemplateField]
    public List<PsdHashIDNode> psdHashIDNodeList = new();

    [NonCopied]
    Dictionary<int, Node>? _hashIDNodeDic;

    [NonCopied]
    Dictionary<Node, int>? _nodeHashIDDic;

    public void RecordHashId(int hashID, Node node) => psdHashIDNodeList.Add(new PsdHashIDNode { hashID = hashID, transform = node });

    public void ClearIndex(int index)
    {
        if (index >= 0 && index < psdHashIDNodeList.Count)
        {
            psdHashIDNodeList.RemoveAt(index);
        }
    }

    public Dictionary<int, Node> GetHashIdNodeDic()
    {
        if (_hashIDNodeDic is null)
        {
            _hashIDNodeDic = new Dictionary<int, Node>();
            foreach (var record in psdHashIDNodeList)
            {
                if (record.transform is not null)
                {
                    _hashIDNodeDic[record.hashID] = record.transform;
                }
            }
        }
        return _hashIDNodeDic;
    }

    public Dictionary<Node, int> GetNodeHashIDDic()
    {
        if (_nodeHashIDDic is null)
        {
            _nodeHashIDDic = new Dictionary<Node, int>();
            foreach (var record in psdHashIDNodeList)
            {
                if (record.transform is not null)
                {
                    _nodeHashIDDic[record.transform] = record.hashID;
                }
            }
        }
        return _nodeHashIDDic;
    }

    public int GetHashID(Node node) => GetNodeHashIDDic().TryGetValue(node, out var id) ? id : -1;

    public Node? GetNode(int id) => GetHashIdNodeDic().TryGetValue(id, out var node) ? node : null;
}
