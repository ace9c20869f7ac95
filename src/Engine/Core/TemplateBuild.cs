namespace Glidepath.Engine;

/// <summary>
/// A copy of a template built a slice at a time, so that a large one (a level of tens of thousands of objects) never
/// costs one frame the whole of its build. The root is made first and stays switched off until the caller switches it
/// on; every object under it exists once <see cref="Done"/>, with every field bound. Nothing under the root wakes
/// before that, however many frames the build takes. A build that fails removes what it made and throws, as a whole
/// build would.
/// </summary>
public abstract class TemplateBuild
{
    /// <summary>The copy's root: switched off, and there from the first step on.</summary>
    public abstract GameObject? Root { get; }

    /// <summary>Every object is made and every field bound.</summary>
    public abstract bool Done { get; }

    /// <summary>Objects made so far, and how many the copy holds.</summary>
    public abstract int Made { get; }

    public abstract int Total { get; }

    /// <summary>Makes up to <paramref name="objects"/> more objects (binding the fields once all are made); true when done.</summary>
    public abstract bool Step(int objects);

    /// <summary>Makes whatever is left at once.</summary>
    public void Finish()
    {
        while (!Step(int.MaxValue)) { }
    }

    /// <summary>A template that cannot be built in slices: made whole at the first step, switched off.</summary>
    internal sealed class Whole(World world, Template template, Transform? parent) : TemplateBuild
    {
        private GameObject? _root;

        public override GameObject? Root => _root;
        public override bool Done => _root != null;
        public override int Made => _root == null ? 0 : 1;
        public override int Total => 1;

        public override bool Step(int objects)
        {
            _root ??= world.Build(() =>
            {
                var root = template.Build(world);
                root.SetActive(false);
                if (parent != null) root.Transform.SetParent(parent, false);
                return root;
            });
            return true;
        }
    }
}
