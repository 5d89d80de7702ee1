namespace Ragbrawl.Platform;

/// <summary>
/// The path search's open list: cells by priority, lowest first. It orders its entries exactly as
/// <see cref="PriorityQueue{TElement, TPriority}"/> of int and float does (a four-way heap, the same moves up and
/// down, the same tie-breaks), so a search visits the same cells in the same order and finds the same path; it only
/// compares the priorities as plain numbers (they are never NaN) and keeps cells and priorities in arrays of their own.
/// </summary>
public sealed class CellQueue
{
    private int[] cells = new int[256];
    private float[] priorities = new float[256];
    private int size;

    public int Count => size;

    public void Clear() => size = 0;

    public void Enqueue(int cell, float priority)
    {
        if (size == cells.Length)
        {
            Array.Resize(ref cells, size * 2);
            Array.Resize(ref priorities, size * 2);
        }
        int index = size++;
        while (index > 0)
        {
            int parent = (index - 1) >> 2;
            float p = priorities[parent];
            if (!(priority < p)) break;
            cells[index] = cells[parent];
            priorities[index] = p;
            index = parent;
        }
        cells[index] = cell;
        priorities[index] = priority;
    }

    public bool TryDequeue(out int cell)
    {
        if (size == 0)
        {
            cell = 0;
            return false;
        }
        cell = cells[0];
        int last = --size;
        if (last > 0) MoveDown(cells[last], priorities[last]);
        return true;
    }

    private void MoveDown(int cell, float priority)
    {
        int index = 0, first;
        while ((first = (index << 2) + 1) < size)
        {
            int min = first;
            float minPriority = priorities[first];
            int bound = Math.Min(first + 4, size);
            for (int i = first + 1; i < bound; i++)
            {
                if (priorities[i] < minPriority)
                {
                    minPriority = priorities[i];
                    min = i;
                }
            }
            if (priority <= minPriority) break;
            cells[index] = cells[min];
            priorities[index] = minPriority;
            index = min;
        }
        cells[index] = cell;
        priorities[index] = priority;
    }
}
