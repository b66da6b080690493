#!/usr/bin/env python3
"""Reads test result files (trx) for the CI script.

  trx.py failed FILE...   the methods of the failed tests, one a line (a theory's cases share one)
"""
import sys
import xml.etree.ElementTree as ET

NS = "{http://microsoft.com/schemas/VisualStudio/TeamTest/2010}"


def outcomes(paths):
    found = {}
    for path in paths:
        for result in ET.parse(path).getroot().iter(NS + "UnitTestResult"):
            found.setdefault(result.get("testName"), []).append(result.get("outcome"))
    return found


def method_of(test_name):
    return test_name.split("(", 1)[0]


def main(argv):
    if len(argv) >= 2 and argv[0] == "failed":
        names = sorted({method_of(n) for n, o in outcomes(argv[1:]).items() if "Passed" not in o and "NotExecuted" not in o})
        print("\n".join(names))
        return 0
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
