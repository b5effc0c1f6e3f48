using VARNEEngine;

/// <summary>An island's population, housing, jobs and happiness; its values come with the island simulation.</summary>
public class DUNIslandState : IslandState
{
}
