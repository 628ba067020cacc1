namespace Platform.Rendering;

/// <summary>
/// The free rows of one glyph page. A page is handed out in full-width horizontal strips (one
/// strip is a shelf of glyphs of one size); a strip comes back when its size is evicted and merges
/// with free neighbours, so a page emptied by evictions is one free strip again.
/// </summary>
internal sealed class GlyphStrips
{
    // Free intervals as (top, height), sorted by top, never touching one another.
    readonly List<(int Top, int Height)> _free = new();

    public GlyphStrips(int top, int height)
    {
        if (height > 0)
        {
            _free.Add((top, height));
        }
    }

    /// <summary>Takes a strip of that height from the first free row that holds it; false when none does.</summary>
    public bool TryTake(int height, out int top)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Height < height)
            {
                continue;
            }
            top = f.Top;
            if (f.Height == height)
            {
                _free.RemoveAt(i);
            }
            else
            {
                _free[i] = (f.Top + height, f.Height - height);
            }
            return true;
        }
        top = 0;
        return false;
    }

    /// <summary>Gives a strip back.</summary>
    public void Give(int top, int height)
    {
        int i = 0;
        while (i < _free.Count && _free[i].Top < top)
        {
            i++;
        }
        _free.Insert(i, (top, height));
        // Merge with the next, then with the previous.
        if (i + 1 < _free.Count && _free[i].Top + _free[i].Height == _free[i + 1].Top)
        {
            _free[i] = (_free[i].Top, _free[i].Height + _free[i + 1].Height);
            _free.RemoveAt(i + 1);
        }
        if (i > 0 && _free[i - 1].Top + _free[i - 1].Height == _free[i].Top)
        {
            _free[i - 1] = (_free[i - 1].Top, _free[i - 1].Height + _free[i].Height);
            _free.RemoveAt(i);
        }
    }

    /// <summary>Rows not handed out.</summary>
    public int FreeRows
    {
        get
        {
            int rows = 0;
            for (int i = 0; i < _free.Count; i++)
            {
                rows += _free[i].Height;
            }
            return rows;
        }
    }
}
