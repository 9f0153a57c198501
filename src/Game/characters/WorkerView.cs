using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Workers come with the characters' work; the world views only keep them as keys.
public class WorkerView : Behaviour { }
