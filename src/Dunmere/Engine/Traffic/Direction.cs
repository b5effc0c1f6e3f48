namespace ROVA;

/// <summary>The four grid directions; a direction's neighbour bit in a road's sprite mask is 1 &lt;&lt; value.</summary>
public enum Direction
{
    NE = 0,
    SE = 1,
    SW = 2,
    NW = 3,
}
