/*
 * Sorts how a WebRequest ended; None is also its value before completion.
 */
using System.Net;
using StbImageSharp;

namespace Playbox.Platform.Net;

public enum WebErrorKind { None, Network, Timeout, HttpStatus, TooLarge, Decode }
