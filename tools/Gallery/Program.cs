/*
 * Passes the command-line arguments to GalleryRun and returns its exit code.
 */
using Burrowkeeps.Tools.Gallery;

return GalleryRun.Run(args);
